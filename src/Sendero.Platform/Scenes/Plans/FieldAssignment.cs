/*
 * Pairs a component field with the plan for its value.
 */
namespace Sendero.Platform.Scenes;

internal readonly record struct FieldAssignment(FieldBinding Field, ValuePlan Value);
