using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Quorvel.Utils;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The wheel on the fortune-wheel window: built from the wheel configuration with money entries of random
/// amounts, one locked gun and one locked clothes item (money in their place when none is locked), in a
/// shuffled order; one spin turns it to a weighted random entry and reports that entry's prize on
/// <see cref="PrizeGet"/>. A widget spins once: the window replaces it after every prize.
/// </summary>
/// <remarks>
/// Geometry, in the widget's own frame with the pointer at the top: sector i is centred i × s degrees
/// clockwise from the top (s = 360 / n), and the view of entry i sits i × s degrees counter-clockwise, so on
/// sector n − i. A spin of 2160 + (n − r) × s degrees counter-clockwise brings sector n − r and the view of
/// entry r under the pointer: the highlighted sector, the prize it shows and the awarded entry agree.
/// </remarks>
public class FortuneWheel : Component
{
    /// <summary>Seconds between the wheel coming to rest and the prize being reported.</summary>
    public const float PrizeDelay = 0.5f;
    /// <summary>The extra turn of each sector and divider, degrees (it centres the divider on the sector's edge).</summary>
    public const float SectorNudge = 2f;
    /// <summary>The fill of a divider: a thin spoke.</summary>
    public const float DividerFill = 0.01f;
    /// <summary>Where a prize view sits above the centre: an item's picture, or a money prize's coins and amount.</summary>
    public const float ItemRadius = 300f, MoneyRadius = 260f;
    public const float ItemImageScale = 2f, MoneyImageScale = 1.3f;

    /// <summary>Designer data: a radially filled image, used for the sectors and the dividers.</summary>
    public Template? rouletteSectorPrefab;
    /// <summary>Designer data: a prize view carrying <see cref="FortuneWheelPrizeUI"/>.</summary>
    public Template? prizePrefab;
    /// <summary>Designer data: the parent of the sectors and dividers.</summary>
    public Transform? backLayer;
    /// <summary>Designer data: the parent of the prize views.</summary>
    public Transform? frontLayer;

    [NonSerialized] private int playedGames;

    /// <summary>Executed with the prize after each spin.</summary>
    public readonly Command<PrizeInfo> PrizeGet = new();

    /// <summary>Told the number of spins started on this widget when it is built and after each spin start.</summary>
    public Action<int> PlayedGamesUpdate = static _ => { };

    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CShop? shopManager;
    [NonSerialized] private readonly List<FortuneWheelPrizeUI> prizeUIs = new();
    [NonSerialized] private readonly List<FortuneWheelPrize> prizes = new();
    [NonSerialized] private List<FortuneWheelPrize> shuffledPrizes = new();
    [NonSerialized] private readonly List<UiImage> sectors = new();
    [NonSerialized] private FortuneWheelConfig? settings;
    [NonSerialized] private int sectorsNumber;
    [NonSerialized] private bool isPlaying;
    [NonSerialized] private int randomSector;
    [NonSerialized] private int[] prizeWeights = [];
    [NonSerialized] private Tween? startTween, stopTween;
    [NonSerialized] private ShopItem? gunPrize, skinPrize;

    public int PlayedGames => playedGames;
    public bool IsPlaying => isPlaying;
    /// <summary>r, the entry drawn by the last spin.</summary>
    public int RandomSector => randomSector;
    public int SectorsNumber => sectorsNumber;
    /// <summary>The entries in build order, and in sector order.</summary>
    public IReadOnlyList<FortuneWheelPrize> Prizes => prizes;
    public IReadOnlyList<FortuneWheelPrize> ShuffledPrizes => shuffledPrizes;
    /// <summary>The sector images and the prize views, in sector order.</summary>
    public IReadOnlyList<UiImage> Sectors => sectors;
    public IReadOnlyList<FortuneWheelPrizeUI> PrizeUIs => prizeUIs;
    public IReadOnlyList<int> PrizeWeights => prizeWeights;
    public ShopItem? GunPrize => gunPrize;
    public ShopItem? SkinPrize => skinPrize;
    /// <summary>The index of the sector a spin to entry r ends on, and colours: n − r, or 0 for r = 0.</summary>
    public static int HighlightedSector(int n, int r) => r == 0 ? 0 : n - r;

    // ---------------- build ----------------

    /// <summary>Builds the entries, the sectors and the prize views (asynchronous: it waits for its contracts).</summary>
    public async Task Init()
    {
        configManager = await App.Common.WhenRegistered<CConfig>();
        dataManager = await App.Common.WhenRegistered<CData>();
        shopManager = await App.Common.WhenRegistered<CShop>();
        if (!this.IsAlive()) return;

        settings = configManager.FortuneWheel;
        gunPrize = null;
        skinPrize = null;
        isPlaying = false;
        int n = sectorsNumber = settings.PrizesNumber;
        prizeWeights = new int[n];
        PlayedGamesUpdate(playedGames);

        var guns = shopManager.AvailableGuns;
        if (guns.Count > 0) gunPrize = guns.RandomElement();
        var clothes = shopManager.AvailableClothes;
        if (clothes.Count > 0) skinPrize = clothes.RandomElement();

        for (int i = 0; i < n - 2; i++) AddMoneyPrize();
        if (gunPrize != null) prizes.Add(new FortuneWheelPrize { PrizeType = FortuneWheelPrizeType.Gun, Weight = settings.GunPrizeWeight });
        else AddMoneyPrize();
        if (skinPrize != null) prizes.Add(new FortuneWheelPrize { PrizeType = FortuneWheelPrizeType.Skin, Weight = settings.SkinPrizeWeight });
        else AddMoneyPrize();

        // A fresh random key per entry, from the game's seedable source.
        shuffledPrizes = prizes.Select(p => (Key: Rand.Range(0, int.MaxValue), Prize: p)).OrderBy(e => e.Key).Select(e => e.Prize).ToList();

        float s = 360f / n;
        for (int i = 0; i < n && i < shuffledPrizes.Count; i++)
        {
            var entry = shuffledPrizes[i];
            prizeWeights[i] = entry.Weight;

            var sector = NewSector("Sector" + i);
            sectors.Add(sector);
            var divider = NewSector("Divider" + i);

            var view = prizePrefab!.Instantiate(frontLayer).GetComponent<FortuneWheelPrizeUI>()!;
            view.SceneObject.Name = "Prize" + i;
            prizeUIs.Add(view);
            ShowPrize(view, entry);
            // Turned about the centre counter-clockwise: entry i's view lands on sector n − i (see the remarks).
            view.Transform.Rotation = Quaternion.Identity;
            view.Transform.RotateAround(Transform.Position, Vec3.Forward, i * s);
            view.Transform.LocalScale = Vector3.One;

            sector.Color = i % 2 == 0 ? settings.SectorColor1 : settings.SectorColor2;
            sector.FillAmount = 1f / n;
            sector.Transform.Rotate(Vec3.Forward, -i * s + SectorNudge);
            divider.Color = settings.DividerColor;
            divider.FillAmount = DividerFill;
            divider.Transform.Rotate(Vec3.Forward, -i * s + SectorNudge);
        }
    }

    // A copy of the sector image, centred on the top: its fill starts at the top and runs clockwise.
    private UiImage NewSector(string name)
    {
        var obj = rouletteSectorPrefab!.Instantiate(backLayer);
        obj.Name = name;
        obj.Transform.Rotate(Vec3.Forward, 180f / sectorsNumber);
        return obj.GetComponent<UiImage>()!;
    }

    private void ShowPrize(FortuneWheelPrizeUI view, FortuneWheelPrize entry)
    {
        var rect = view.Transform;
        if (entry.PrizeType == FortuneWheelPrizeType.Money)
        {
            if (view.image != null)
            {
                view.image.Sprite = settings!.MoneyPrizeIcon;
                view.image.Transform.LocalScale = new Vector3(MoneyImageScale, MoneyImageScale, 1f);
            }
            if (view.text != null) view.text.Text = "+" + WindowText.Count((int)entry.PrizeAmount);
            rect.LocalPosition = new Vector3(0f, MoneyRadius, 0f);
            return;
        }
        var item = entry.PrizeType == FortuneWheelPrizeType.Gun ? gunPrize : skinPrize;
        if (view.image != null)
        {
            view.image.Sprite = item?.Preview;
            view.image.Transform.LocalPosition = Vector3.Zero;
            view.image.Transform.LocalScale = new Vector3(ItemImageScale, ItemImageScale, 1f);
        }
        if (view.text != null) view.text.Text = "";
        rect.LocalPosition = new Vector3(0f, ItemRadius, 0f);
    }

    /// <summary>A money entry of a random whole amount between the configured bounds, halves going to the even neighbour.</summary>
    public void AddMoneyPrize()
    {
        float amount = MathF.Round(Rand.Range(settings!.MinMoneyReward, settings.MaxMoneyReward), MidpointRounding.ToEven);
        prizes.Add(new FortuneWheelPrize { PrizeType = FortuneWheelPrizeType.Money, PrizeAmount = amount, Weight = settings.MoneyPrizeWeight });
    }

    // ---------------- spin ----------------

    /// <summary>Starts a spin; nothing while one runs.</summary>
    public void StartRoulette()
    {
        if (isPlaying || settings == null) return;
        isPlaying = true;
        randomSector = WeightedRandom(prizeWeights);
        if (randomSector < 0)
        {
            // Weights that total 0 draw nothing: every entry is then as likely as the others.
            QuorvelLog.LogWarning("[FortuneWheel] The prize weights total 0: drawing an entry uniformly.");
            randomSector = Rand.Range(0, sectorsNumber);
        }
        playedGames++;
        PlayedGamesUpdate(playedGames);
        startTween = Transform.TweenRotateBy(new Vector3(0f, 0f, 1080f), 3f * settings.WheelTurnTime)
            .WithEase(Ease.InSine)
            .OnComplete(StopRoulette);
    }

    /// <summary>Starts a spin like <see cref="StartRoulette"/> (not called by the game).</summary>
    public void Play() => StartRoulette();

    /// <summary>
    /// Entry k with probability weights[k] over the total: a whole number a from 1 to the total, and the first
    /// k whose running sums bracket it. −1 when the total is 0.
    /// </summary>
    public static int WeightedRandom(int[] weights)
    {
        int total = 0;
        foreach (int w in weights) total += w;
        if (total <= 0) return -1;
        int a = Rand.Range(1, total + 1);
        int sum = 0;
        for (int k = 0; k < weights.Length; k++)
        {
            int next = sum + weights[k];
            if (sum < a && a <= next) return k;
            sum = next;
        }
        return -1;
    }

    /// <summary>The slowing turn that brings the drawn entry under the pointer.</summary>
    public void StopRoulette()
    {
        if (!this.IsAlive() || settings == null) return;
        int n = sectorsNumber, r = randomSector;
        float degrees = (n - r) * 360f / n + 1080f;
        float seconds = settings.WheelTurnTime * ((float)(n - r) / n + 3f);
        stopTween = Transform.TweenRotateBy(new Vector3(0f, 0f, degrees), seconds)
            .WithEase(Ease.OutQuad)
            .OnComplete(OnRouletteStop);
    }

    /// <summary>The wheel rests: the winning sector lights up, and the prize follows half a second later.</summary>
    public void OnRouletteStop()
    {
        if (!this.IsAlive()) return;
        int index = HighlightedSector(sectorsNumber, randomSector);
        if (index < sectors.Count) sectors[index].Color = settings!.WinSectorColor;
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.PrizeSelect);
        // Tied to the widget: a widget destroyed in that half second reports nothing.
        Tweens.Delay(PrizeDelay, GetPrize, target: this);
    }

    /// <summary>Reports entry r's prize: the locked item on offer, or the money rounded down.</summary>
    public void GetPrize()
    {
        isPlaying = false;
        if (randomSector < 0 || randomSector >= shuffledPrizes.Count) return;
        var entry = shuffledPrizes[randomSector];
        var prize = new PrizeInfo { Type = entry.PrizeType };
        switch (entry.PrizeType)
        {
            case FortuneWheelPrizeType.Gun: prize.Item = gunPrize; break;
            case FortuneWheelPrizeType.Skin: prize.Item = skinPrize; break;
            default: prize.Amount = (int)MathF.Floor(entry.PrizeAmount); break;
        }
        PrizeGet.Execute(prize);
    }

    // ---------------- developer operations (not called by the game) ----------------

    /// <summary>Turns the wheel back to rest and shows every prize view fully.</summary>
    public void ResetUI()
    {
        Transform.LocalRotation = Quaternion.Identity;
        foreach (var view in prizeUIs)
            if (view.IsAlive() && view.GetComponent<UiGroup>() is { } group) group.Alpha = 1f;
    }

    public void OnResetCasinoDev()
    {
        playedGames = 0;
        PlayedGamesUpdate(playedGames);
    }

    protected override void OnDestroy()
    {
        startTween?.Kill();
        stopTween?.Kill();
    }
}
