namespace Quorvel.Glimmoth.Configs;

/// <summary>The designers' heading over a group of configuration fields; it starts at the marked field.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class HeadingAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
