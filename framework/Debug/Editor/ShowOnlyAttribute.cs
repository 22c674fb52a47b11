namespace Zanthope.Common;

/// <summary>Marks a serialized field that the editor shows without letting it be changed; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ShowOnlyAttribute : Attribute
{
}
