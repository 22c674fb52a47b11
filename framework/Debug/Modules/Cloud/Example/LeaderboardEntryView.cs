using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.Cloud.Example;

/// <summary>One row of the example leaderboard: its position, the player's id and the value.</summary>
public class LeaderboardEntryView : Component
{
    private UiText? _positionText;
    private UiText? _idText;
    private UiText? _valueText;

    public UiText? PositionText { get => _positionText; set => _positionText = value; }
    public UiText? IdText { get => _idText; set => _idText = value; }
    public UiText? ValueText { get => _valueText; set => _valueText = value; }
}
