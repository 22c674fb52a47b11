/*
 * Computes sizes and positions for a row or column; a subclass supplies just the axis.
 * GetLayoutSize reports what the children need together, and Arrange places them, first along the
 * main axis, where they compete for room, then across it, where each is placed on its own. Both
 * read the children through ChildSize, which hides whether the layout controls their size or takes
 * it as given. Items must be filled before Arrange runs, which the base class's rebuild does.
 */
namespace Engine.UI;

/// <summary>
/// Lines its children up along one axis with spacing between them. On each axis it can size the children
/// from their layout wishes (min, preferred, flexible) and make them share the free room.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth, _controlHeight, _expandWidth, _expandHeight;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int Axis { get; }

    public float Spacing
    {
        get => _spacing;
        set { _spacing = value; SetDirty(); }
    }

    /// <summary>Sizes the children's widths from their layout wishes (otherwise their widths stay).</summary>
    public bool ControlChildWidth
    {
        get => _controlWidth;
        set { _controlWidth = value; SetDirty(); }
    }

    public bool ControlChildHeight
    {
        get => _controlHeight;
        set { _controlHeight = value; SetDirty(); }
    }

    /// <summary>Lets every child share the free width, as if flexible.</summary>
    public bool ExpandChildWidth
    {
        get => _expandWidth;
        set { _expandWidth = value; SetDirty(); }
    }

    public bool ExpandChildHeight
    {
        get => _expandHeight;
        set { _expandHeight = value; SetDirty(); }
    }

    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;
    private bool Expands(int axis) => axis == 0 ? _expandWidth : _expandHeight;

    /// <summary>
    /// A child whose size isn't controlled reports its current size as both min and preferred, so
    /// it can't be squeezed. Expanding raises the flexible weight to at least 1, so children
    /// without a flexible wish get a share too.
    /// </summary>
    private float ChildSize(UiRect child, int axis, LayoutSizeKind kind)
    {
        float v;
        if (Controls(axis)) v = UiLayout.GetSize(child, axis, kind);
        else v = kind == LayoutSizeKind.Flexible ? 0f : child.Size[axis];
        if (kind == LayoutSizeKind.Flexible && Expands(axis)) v = MathF.Max(v, 1f);
        return v;
    }

    public override float GetLayoutSize(int axis, LayoutSizeKind kind)
    {
        CollectItems();
        float total = 0f;
        for (int i = 0; i < Items.Count; i++)
        {
            float s = ChildSize(Items[i], axis, kind);
            if (kind == LayoutSizeKind.Preferred) s = MathF.Max(s, ChildSize(Items[i], axis, LayoutSizeKind.Min));
            // Sizes add up along the main axis; across it the largest child decides.
            total = axis == Axis ? total + s : MathF.Max(total, s);
        }
        // Flexible values are weights, not lengths, so spacing and padding don't belong in them.
        if (kind == LayoutSizeKind.Flexible) return total;
        if (axis == Axis && Items.Count > 1) total += _spacing * (Items.Count - 1);
        return total + Padding.Along(axis);
    }

    protected override void Arrange()
    {
        ArrangeAlong(Axis);
        ArrangeAcross(1 - Axis);
    }

    private void ArrangeAlong(int axis)
    {
        float size = Rect.Size[axis];
        float totalMin = 0, totalPref = 0, totalFlex = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            float min = ChildSize(Items[i], axis, LayoutSizeKind.Min);
            totalMin += min;
            totalPref += MathF.Max(min, ChildSize(Items[i], axis, LayoutSizeKind.Preferred));
            totalFlex += ChildSize(Items[i], axis, LayoutSizeKind.Flexible);
        }
        float spacing = Items.Count > 1 ? _spacing * (Items.Count - 1) : 0f;
        float available = size - Padding.Along(axis) - spacing;
        float minMaxLerp = 0f, flexMultiplier = 0f;
        // Too little room for the preferred sizes: each child gets the same fraction of the way
        // from min to preferred. Two children of min 50 and preferred 100 with 150 available give
        // (150 - 100) / (200 - 100) = 0.5, so 75 each. Below the total min the fraction stays 0
        // and the children overflow.
        if (available < totalPref)
            minMaxLerp = totalPref > totalMin ? Maths.Clamp01((available - totalMin) / (totalPref - totalMin)) : 0f;
        else
        {
            minMaxLerp = 1f;
            // Spare room is split by weight: 100 spare over weights 1 and 3 gives 25 per unit, so
            // 25 and 75 extra.
            if (totalFlex > 0f) flexMultiplier = (available - totalPref) / totalFlex;
        }

        // Flexible children use up the spare room, so they start at the padding. Otherwise the
        // block's length is the available room held between total min and total preferred, and
        // alignment decides where it starts.
        float pos = totalFlex > 0f && available >= totalPref ? Padding.Start(axis) : StartOffset(axis, MathF.Min(totalPref, MathF.Max(available, totalMin)) + spacing);
        float alignFraction = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();
        for (int i = 0; i < Items.Count; i++)
        {
            var child = Items[i];
            float min = ChildSize(child, axis, LayoutSizeKind.Min);
            float pref = MathF.Max(min, ChildSize(child, axis, LayoutSizeKind.Preferred));
            float flex = ChildSize(child, axis, LayoutSizeKind.Flexible);
            float slot = min + (pref - min) * minMaxLerp + flex * flexMultiplier;
            if (Controls(axis)) SetChildAlongAxis(child, axis, pos, slot);
            else SetChildAlongAxis(child, axis, pos + (slot - child.Size[axis]) * alignFraction);
            pos += slot + _spacing;
        }
    }

    private void ArrangeAcross(int axis)
    {
        float inner = Rect.Size[axis] - Padding.Along(axis);
        for (int i = 0; i < Items.Count; i++)
        {
            var child = Items[i];
            if (Controls(axis))
            {
                float min = ChildSize(child, axis, LayoutSizeKind.Min);
                float pref = MathF.Max(min, ChildSize(child, axis, LayoutSizeKind.Preferred));
                float flex = ChildSize(child, axis, LayoutSizeKind.Flexible);
                // A flexible child fills the inner size, others stop at preferred, and neither
                // goes below min: with an inner size of 200, min 50 and preferred 120, the result
                // is 200 or 120.
                float s = Maths.Clamp(inner, min, flex > 0f ? MathF.Max(inner, min) : pref);
                SetChildAlongAxis(child, axis, StartOffset(axis, s), s);
            }
            else
            {
                SetChildAlongAxis(child, axis, StartOffset(axis, child.Size[axis]));
            }
        }
    }
}
