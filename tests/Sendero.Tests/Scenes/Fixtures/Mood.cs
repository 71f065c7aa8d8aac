/*
 * Named values for binding JSON text such as "Angry" to an enum.
 */
namespace Sendero.Tests.Scenes;

public enum Mood { Calm, Angry }
