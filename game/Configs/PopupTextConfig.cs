namespace Quorvel.Glimmoth.Configs;

/// <summary>A popup text of the in-level display, shown when the level's painted count equals its number.</summary>
[Serializable]
public class PopupTextConfig
{
    private string text = "";
    private int paintedHumansNumber;

    /// <summary>Localisation key, without the prefix.</summary>
    public string Text => text;
    public int PaintedHumansNumber => paintedHumansNumber;
}
