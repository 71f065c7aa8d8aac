/*
 * A derived shape that a reference field typed as BaseShape must accept.
 */
namespace Sendero.Tests.Scenes;

public sealed class RoundShape : BaseShape { }
