using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes;

/// <summary>A base kind, to show component references match subclasses.</summary>
public class BaseShape : Component { }
