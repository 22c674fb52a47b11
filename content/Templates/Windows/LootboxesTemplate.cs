using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The chest room's template: over the dimmed level, the money counter at the top left and the key row at the
/// top right; a panel titled "LUCKY CHESTS" with the best prize on a strip at its top and nine chests in a 3×3
/// grid of navy wells, each a 3D chest on the UI3D layer with what it holds behind it (an item, or coins and
/// the amount) and a button over the whole well; under the panel the key ad with its decline, or the back
/// button; and over everything the picture the UI3D camera draws of the chests.
/// </summary>
public static class LootboxesTemplate
{
    public const string Path = "Windows/UILootboxes";

    public const int Columns = 3, Rows = 3, KeyPlaces = 3;
    /// <summary>A chest well's side and the distance between two wells' centres, canvas units.</summary>
    public const float CellSize = 180f, CellPitch = 194f;
    /// <summary>The chest model's width in canvas units.</summary>
    public const float ChestSize = 122f;
    /// <summary>The chest leans back so its lid shows, degrees.</summary>
    public const float ChestTilt = -22f;

    public static readonly Color WellColor = Color.FromHex("#34457A");
    public static readonly Color WellGlow = Color.FromHex("#FFD98A");
    public static readonly Color StripColor = Color.FromHex("#FFE3C4");
    public static readonly Color SparkColor = Color.FromHex("#FFD23D");

    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>Registers the chest room's template in "Windows/" (the art and the window zones must be registered first).</summary>
    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UILootboxes>("UILootboxes", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        window.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out _);
        BuildKeys(window, content);

        var panel = Panel(content, "Panel", new Vector2(0f, 50f), new Vector2(680f, 840f));
        Title(panel, "LUCKY CHESTS", "Purple", 540f, 50f);
        BuildBestReward(window, panel);

        var grid = Rect(panel, "Chests", new Vector2(0f, -100f), new Vector2(CellPitch * (Columns - 1) + CellSize, CellPitch * (Rows - 1) + CellSize));
        int layer = Layers.Require(UI3DStage.LayerName);
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            var at = new Vector2((col - (Columns - 1) / 2f) * CellPitch, ((Rows - 1) / 2f - row) * CellPitch);
            window.Lootboxes.Add(BuildChest(grid, $"Chest{row * Columns + col + 1}", at, layer));
        }

        var adButton = AdButton(content, "AdButton", Centre, new Vector2(0f, -466f), new Vector2(500f, 140f), "Green", "+3 KEYS", 54f, out var adText);
        // The key the ad gives, beside the label.
        Icon(Rect(adButton.Transform, "Key", new Vector2(1f, 0.5f), new Vector2(-62f, 6f), new Vector2(70f)), "Art/Items/KeyOn");
        adText.Rect.SizeDelta -= new Vector2(70f, 0f);
        adText.Rect.AnchoredPosition -= new Vector2(30f, 0f);
        window.AdButton = adButton;
        window.AdButtonText = adText;
        window.NoThanksButton = TextButton(content, "NoThanksButton", Centre, new Vector2(0f, -592f), new Vector2(360f, 80f), "No, thanks", 44f,
            Color.White);
        window.BackButton = PillButton(content, "BackButton", Centre, new Vector2(0f, -466f), new Vector2(420f, 140f), "Green", "CONTINUE", 54f, out _);
        window.AdButton.SceneObject.SetActive(false);
        window.NoThanksButton.SceneObject.SetActive(false);
        window.BackButton.SceneObject.SetActive(false);

        // The chests' picture, over the whole screen as the camera draws it (transparent where no chest is).
        var view = Stretched(root.Transform, "ChestView").SceneObject.AddComponent<UiRenderImage>();
        view.Texture = UI3DStage.Texture;
        view.RaycastTarget = false;

        window.MoneySprite = Sprite("Art/Items/MoneyPile");
        window.PopupFX = PopupFx(root, panel, grid);
        return root;
    }

    // The key row at the top right: one place per key, an empty key under a held one.
    private static void BuildKeys(UILootboxes window, UiRect content)
    {
        var keys = Rect(content, "Keys", TopRight, new Vector2(-170f, -70f), new Vector2(260f, 72f));
        Image(keys, "Art/UI/Card", Backing).BorderScale = 36f / 22f;
        var disabled = new SceneObject[KeyPlaces];
        var enabled = new SceneObject[KeyPlaces];
        for (int i = 0; i < KeyPlaces; i++)
        {
            var at = new Vector2((i - (KeyPlaces - 1) / 2f) * 76f, 0f);
            var off = Rect(keys, $"KeyOff{i + 1}", at, new Vector2(64f));
            Icon(off, "Art/Items/KeyOff", Color.White.WithAlpha(0.75f));
            var on = Rect(keys, $"KeyOn{i + 1}", at, new Vector2(64f));
            Icon(on, "Art/Items/KeyOn");
            disabled[i] = off.SceneObject;
            enabled[i] = on.SceneObject;
        }
        window.KeysLayout = keys.SceneObject;
        window.DisabledKeys = disabled;
        window.EnabledKeys = enabled;
    }

    // The best prize on a warm strip: its name on the left, its picture in turning rays on the right.
    private static void BuildBestReward(UILootboxes window, UiRect panel)
    {
        var strip = Rect(panel, "BestReward", new Vector2(0f, 282f), new Vector2(600f, 140f));
        Image(strip, "Art/UI/Card", StripColor).BorderScale = 1.6f;
        Label(Rect(strip, "Title", new Vector2(-88f, 22f), new Vector2(380f, 56f)), "BEST PRIZE", 46f, Ink, outline: false);
        Body(Rect(strip, "Hint", new Vector2(-88f, -28f), new Vector2(400f, 40f)), "Hidden in one of the chests!", 27f);
        var slot = Rect(strip, "Prize", new Vector2(205f, 0f), new Vector2(150f));
        Rays(slot, Vector2.Zero, 230f, Palette.Yellow.WithAlpha(0.9f));
        Icon(Rect(slot, "Glow", Vector2.Zero, new Vector2(170f)), "Art/UI/Glow", Color.FromHex("#FFB347"));
        window.BestRewardIcon = Image(Rect(slot, "BestRewardIcon", Vector2.Zero, new Vector2(132f)), null, null, ImageKind.Simple, preserveAspect: true);
        window.BestRewardIPanel = strip.SceneObject;
    }

    private static UILootboxItem BuildChest(UiRect grid, string name, Vector2 at, int layer)
    {
        var cell = Rect(grid, name, at, new Vector2(CellSize));
        Image(cell, "Art/UI/Card", WellColor).BorderScale = 1.5f;
        var item = cell.SceneObject.AddComponent<UILootboxItem>();
        Icon(Rect(cell, "Glow", new Vector2(0f, 4f), new Vector2(170f)), "Art/UI/Glow", WellGlow.WithAlpha(0.55f));

        // What the chest holds, hidden until it is opened.
        item.ItemIcon = Image(Rect(cell, "ItemIcon", new Vector2(0f, 2f), new Vector2(144f)), null, null, ImageKind.Simple, preserveAspect: true);
        item.MoneyIcon = Icon(Rect(cell, "MoneyIcon", new Vector2(0f, 20f), new Vector2(112f)), "Art/Items/MoneyPile");
        item.Text = Label(Rect(cell, "Text", new Vector2(0f, -56f), new Vector2(170f, 58f)), "+0", 46f, Palette.Gold, outline: false);
        Outline(item.Text.SceneObject, WinTemplate.RewardOutline, 3f);
        item.ItemIcon.SceneObject.SetActive(false);
        item.MoneyIcon.SceneObject.SetActive(false);
        item.Text.SceneObject.SetActive(false);

        // The closed chest: the model stands in the well on the UI3D layer, hidden until the room shows.
        var lootbox = new SceneObject("Lootbox", cell) { Layer = layer };
        var chest = new SceneObject("Chest", lootbox.Transform) { Layer = layer };
        chest.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        chest.Transform.LocalEulerAngles = new Vector3(ChestTilt, 0f, 0f);
        chest.Transform.LocalScale = new Vector3(ChestSize);
        ChestModel.Build(chest, layer);
        item.Lootbox = lootbox;
        item.Chest = chest;
        lootbox.SetActive(false);

        item.Particles = Sparks(cell, layer);

        var open = Stretched(cell, "OpenButton");
        var hit = Image(open, null, Color.Clear, ImageKind.Simple);
        hit.RaycastTarget = true;
        item.OpenButton = open.SceneObject.AddComponent<UiButton>();

        item.RewardedButton = AdButton(cell, "RewardedButton", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(200f, 60f), "Green", "OPEN", 24f, out _);
        item.RewardedButton.SceneObject.SetActive(false);

        var animator = cell.SceneObject.AddComponent<Animator>();
        animator.UseRealTime = true;
        animator.Graph = ChestModel.Graph("Lootbox/Chest", "Particles");
        item.Animator = animator;
        return item;
    }

    // Gold sparks and white glints bursting up from the chest as it opens, in front of it (toward the camera).
    private static SceneObject Sparks(Transform cell, int layer)
    {
        var sparks = new SceneObject("Particles", cell) { Layer = layer };
        sparks.Transform.LocalPosition = new Vector3(0f, 16f, -80f);
        Burst(sparks, 36, SparkColor, new FloatRange(14f, 28f), new FloatRange(260f, 520f));
        var glints = new SceneObject("Glints", sparks.Transform) { Layer = layer };
        Burst(glints, 16, Color.White, new FloatRange(8f, 16f), new FloatRange(180f, 400f));
        sparks.SetActive(false);
        return sparks;
    }

    private static void Burst(SceneObject obj, int count, Color color, FloatRange size, FloatRange speed)
    {
        var e = obj.AddComponent<ParticleEmitter>();
        e.Duration = 0.5f;
        e.Looping = false;
        e.PlayOnEnable = true;
        e.EmissionRate = 0f;
        e.Bursts.Add(new ParticleBurst(0f, count));
        e.StartLifetime = new FloatRange(0.55f, 0.95f);
        e.StartSpeed = speed;
        e.StartSize = size;
        e.StartColor = color;
        e.Gravity = 80f;
        e.Drag = 1.5f;
        e.Shape = EmitterShape.Hemisphere;
        e.ShapeRadius = 36f;
        e.EndSize = 0.35f;
        e.EndAlpha = 0f;
        e.MaxParticles = 64;
    }
}
