namespace Trilane.Platform;

/// <summary>
/// Leaves a field out of <see cref="Templates"/> copies: the copy keeps the value its own constructor gave.
/// On a class or struct, every field of that type is left out. For an auto-property use <c>[field: NotCopied]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class NotCopiedAttribute : Attribute { }
