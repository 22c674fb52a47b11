namespace Engine.UI;

/// <summary>Stacks its children from top to bottom.</summary>
public sealed class ColumnLayout : LinearLayout
{
    protected override int Axis => 1;
}
