namespace Moonshell.Engine.Core;

/// <summary>
/// Marks a private field as part of a component's saved state. Public instance fields are saved
/// unless marked <see cref="NonSerializedAttribute"/>; other fields and all properties are not.
/// Copies (<see cref="Node.Instantiate"/>) and node templates use the same rule.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
