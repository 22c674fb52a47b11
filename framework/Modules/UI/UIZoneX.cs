using Engine;

namespace Zanthope.Common.Modules.UI;

/// <summary>A designer-made asset that names a zone of windows; the manager fills <see cref="Windows"/> at run time.</summary>
public sealed class UIZoneX : IAsset
{
    public string Name { get; }

    /// <summary>The windows of this zone, filled by the window manager; none until it starts.</summary>
    public List<UIBaseX>? Windows;

    public UIZoneX(string name = "Zone") => Name = name;

    public override string ToString() => Name;
}
