/*
 * Holds references to five buttons, a row template and a parent transform without acting on them:
 * no click is subscribed and no row is built here. The references start null and the setters store
 * whatever they are given, so code that reads one must allow for null.
 */
using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.Cloud.Example;

/// <summary>The example of the cloud leaderboards: a button per period, one to post random statistics, and the rows; nothing creates it.</summary>
public class CloudLeaderboardsExample : Component
{
    private UiButton? _dailyButton;
    private UiButton? _weeklyButton;
    private UiButton? _monthlyButton;
    private UiButton? _allTimeButton;
    private UiButton? _postRandomStatisticsButton;
    /// <summary>
    /// Typed as the row view rather than a scene object, so its position, id and value texts are
    /// reachable without a component lookup.
    /// </summary>
    private LeaderboardEntryView? _entryTemplate;
    private Transform? _entriesContent;

    public UiButton? DailyButton { get => _dailyButton; set => _dailyButton = value; }
    public UiButton? WeeklyButton { get => _weeklyButton; set => _weeklyButton = value; }
    public UiButton? MonthlyButton { get => _monthlyButton; set => _monthlyButton = value; }
    public UiButton? AllTimeButton { get => _allTimeButton; set => _allTimeButton = value; }
    public UiButton? PostRandomStatisticsButton { get => _postRandomStatisticsButton; set => _postRandomStatisticsButton = value; }
    public LeaderboardEntryView? EntryTemplate { get => _entryTemplate; set => _entryTemplate = value; }
    public Transform? EntriesContent { get => _entriesContent; set => _entriesContent = value; }
}
