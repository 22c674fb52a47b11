using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Quality;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The developer's window: jumps a level back or ahead, adds 1000 money or a chest key, asks for a progress
/// reset, cycles the graphics quality, and shows the level, money, keys and quality. It derives from the
/// window base directly (no click sounds, no entrance effect) and keeps no state of its own.
/// </summary>
public class UIDevPanel : UIBaseX
{
    /// <summary>Money one click of the add-money button gives.</summary>
    public const float MoneyStep = 1000f;

    [NonSerialized] private CUIDevPanel? contract;
    private UiButton closeButton = null!;
    private UiButton previousLevelButton = null!;
    private UiButton nextLevelButton = null!;
    private UiButton resetButton = null!;
    private UiButton addMoneyButton = null!;
    private UiButton addLootboxButton = null!;
    private UiButton qualityButton = null!;
    private UiText moneyAmountText = null!;
    private UiText levelText = null!;
    private UiText boxCountText = null!;
    private UiText qualityText = null!;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private CQM? cQM;

    public UiButton CloseButton { get => closeButton; set => closeButton = value; }
    public UiButton PreviousLevelButton { get => previousLevelButton; set => previousLevelButton = value; }
    public UiButton NextLevelButton { get => nextLevelButton; set => nextLevelButton = value; }
    public UiButton ResetButton { get => resetButton; set => resetButton = value; }
    public UiButton AddMoneyButton { get => addMoneyButton; set => addMoneyButton = value; }
    public UiButton AddLootboxButton { get => addLootboxButton; set => addLootboxButton = value; }
    public UiButton QualityButton { get => qualityButton; set => qualityButton = value; }
    public UiText MoneyAmountText { get => moneyAmountText; set => moneyAmountText = value; }
    public UiText LevelText { get => levelText; set => levelText = value; }
    public UiText BoxCountText { get => boxCountText; set => boxCountText = value; }
    public UiText QualityText { get => qualityText; set => qualityText = value; }

    public override Contract GetContract() => contract ??= this.Get<CUIDevPanel>();

    protected override void OnZoneLoaded()
    {
        var c = (CUIDevPanel)GetContract();
        c.Open.Subscribe(this, static (_, w) => w.Open()).AddTo(LifetimeDisposables);
        c.Hide.Subscribe(this, static (_, w) => w.Hide()).AddTo(LifetimeDisposables);
        c.Close.Subscribe(this, static (_, w) => w.Close()).AddTo(LifetimeDisposables);
    }

    protected override void OnShowBegin() => ShowStep().Forget();

    private async Task ShowStep()
    {
        var shown = ButtonBindings;
        // The step waits for the services; a hide meanwhile (which empties the shown bindings) ends it.
        var hidden = new CancellationDisposable();
        shown.Add(hidden);
        var token = hidden.Token;

        var panel = (CUIDevPanel)GetContract();
        closeButton.Clicked.Subscribe(panel, static (_, c) => c.Close.Execute()).AddTo(shown);

        dataManager = await App.Common.WhenRegistered<CData>(token);
        gameplayManager = await App.Common.WhenRegistered<CGameplay>(token);
        cQM = await ModuleRegistry.All.WhenRegistered<CQM>(token);

        var gameplay = gameplayManager;
        previousLevelButton.Clicked.Subscribe(gameplay, static (_, g) => g.ChangeLevel.Execute(-1)).AddTo(shown);
        nextLevelButton.Clicked.Subscribe(gameplay, static (_, g) => g.ChangeLevel.Execute(1)).AddTo(shown);
        addMoneyButton.Clicked.Subscribe(this, static (_, w) => w.dataManager!.Game.Money.Value += MoneyStep).AddTo(shown);
        addLootboxButton.Clicked.Subscribe(this, static (_, w) => w.dataManager!.Game.Lootboxes.Value += 1).AddTo(shown);
        resetButton.Clicked.Subscribe(dataManager, static (_, d) => d.ResetProgress.Execute()).AddTo(shown);
        qualityButton.Clicked.Subscribe(this, static (_, w) => w.NextQuality()).AddTo(shown);

        ShowQuality();

        var game = dataManager.Game;
        // Levels count from 0 inside the game and from 1 on the panel.
        game.Level.Subscribe(this, static (level, w) => w.levelText.Text = string.Format("LEVEL {0}", WindowText.Count(level + 1))).AddTo(shown);
        game.Money.Subscribe(this, static (money, w) => w.moneyAmountText.Text = WindowText.MoneyFloored(money)).AddTo(shown);
        game.Lootboxes.Subscribe(this, static (keys, w) => w.boxCountText.Text = WindowText.Count(keys)).AddTo(shown);
    }

    /// <summary>The next quality level, Low after Ultra; the text shows the new level.</summary>
    private void NextQuality()
    {
        var manager = cQM?.QualityManager.Value;
        if (manager == null) return;
        int q = (int)manager.Quality + 1;
        if (q >= 4) q = 0;
        manager.SetQuality(q);
        ShowQuality();
    }

    private void ShowQuality()
    {
        if (cQM?.QualityManager.Value is { } manager) qualityText.Text = manager.Quality.ToString();
    }
}
