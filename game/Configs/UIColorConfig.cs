using Engine;

namespace Quorvel.Glimmoth.Configs;

/// <summary>The UI colour configuration: the screen paint-drop templates (the colour lists are not read).</summary>
public class UIColorConfig : ConfigAsset
{
    [Heading("Win UI")]
    private List<UIPaintColor> winUIColors = new();
    [Heading("Fail UI")]
    private List<UIPaintColor> failUIColors = new();
    [Heading("Screen Drops")]
    private List<Template> screenDrops = new();

    public List<UIPaintColor> WinUIColors => winUIColors;
    public List<UIPaintColor> FailUIColors => failUIColors;
    /// <summary>`UIScreenDrops` templates; one, picked at random, is spawned over the screen after a barrel explosion.</summary>
    public List<Template> ScreenDrops => screenDrops;
}
