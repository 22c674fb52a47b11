using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Utils.Desaturate;

namespace Quorvel.Utils.GuiEffect;

/// <summary>
/// Greys out, desaturates or recolours a UI control with everything below it, and restores it later; several
/// owners may each hold an effect on the same control. One instance per scene holds the desaturate material
/// and the grey tint.
/// </summary>
public sealed class GuiEffect : Component
{
    private Material? desaturateMaterial;
    private Color grayColor = Color.Gray;

    private static GuiEffect? _instance;

    static GuiEffect()
    {
        // The instance belongs to its scene; a new engine run starts without one.
        Zanthope.Common.ContractRegistries.Add(static () => _instance = null);
    }

    public static GuiEffect? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>Scene data: the material desaturation puts on graphics (the UI's shared grey material when unset).</summary>
    public Material? DesaturateMaterial { get => desaturateMaterial; set => desaturateMaterial = value; }

    /// <summary>Scene data: the tint of the grey effect.</summary>
    public Color GrayColor { get => grayColor; set => grayColor = value; }

    protected override void OnWake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private static GuiEffect RequireInstance() =>
        Instance ?? throw new InvalidOperationException("The scene holds no GuiEffect.");

    /// <summary>Gives the owner a desaturate effect on every graphic of the subtree, except subtrees marked <see cref="SkipDesaturate"/>.</summary>
    public static void Desaturate(SceneObject go, object effectOwner, bool desaturateTextColor, Material? customMaterial = null)
    {
        var material = customMaterial ?? RequireInstance().desaturateMaterial ?? UiMaterials.Desaturate;
        DesaturateTree(go, effectOwner, desaturateTextColor, material);
    }

    private static void DesaturateTree(SceneObject go, object owner, bool desaturateTextColor, Material material)
    {
        if (go.GetComponent<SkipDesaturate>() != null) return;
        if (go.GetComponent<UiGraphic>() is { } graphic)
            GetEffectState(go, graphic, true)!.Desaturate(owner, material, desaturateTextColor);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DesaturateTree(children[i].SceneObject, owner, desaturateTextColor, material);
    }

    /// <summary>
    /// Removes the owner's effects from the subtree. A graphic without a state stops the walk there: nothing
    /// below it is visited.
    /// </summary>
    public static void Reset(SceneObject go, object effectOwner)
    {
        if (go.GetComponent<UiGraphic>() is { } graphic)
        {
            var state = GetEffectState(go, graphic, false);
            if (state == null) return;
            state.Reset(effectOwner);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Reset(children[i].SceneObject, effectOwner);
    }

    public static void DesaturateEnable(bool enable, SceneObject go, object effectOwner, bool desaturateTextColor, Material? customMaterial = null)
    {
        if (enable) Desaturate(go, effectOwner, desaturateTextColor, customMaterial);
        else Reset(go, effectOwner);
    }

    /// <summary>The first live state on the object (initialised with the graphic when needed), or a new one when asked.</summary>
    public static GuiEffectState? GetEffectState(SceneObject go, UiGraphic graphic, bool createIfNotExists)
    {
        foreach (var state in go.GetComponents<GuiEffectState>())
        {
            if (state.Destroyed) continue;
            if (!state.Initialized) state.Init(graphic);
            return state;
        }
        if (!createIfNotExists) return null;
        var created = go.AddComponent<GuiEffectState>();
        created.Init(graphic);
        return created;
    }

    /// <summary>Gives the owner a grey effect on every graphic of the subtree; no mark is honoured here.</summary>
    public static void GrayEffect(SceneObject go, object effectOwner)
    {
        var gray = RequireInstance().grayColor;
        GrayTree(go, effectOwner, gray);
    }

    private static void GrayTree(SceneObject go, object owner, Color gray)
    {
        if (go.GetComponent<UiGraphic>() is { } graphic) GetEffectState(go, graphic, true)!.GrayEffect(owner, gray);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) GrayTree(children[i].SceneObject, owner, gray);
    }

    /// <summary>Gives the owner a custom-material effect on the object's graphic (never on text), and on the subtree when recursive.</summary>
    public static void SetCustomMaterial(SceneObject go, object effectOwner, Material material, bool recursive = false)
    {
        if (go.GetComponent<UiGraphic>() is { } graphic && graphic is not UiText)
            GetEffectState(go, graphic, true)!.SetCustomMaterial(effectOwner, material);
        if (!recursive) return;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetCustomMaterial(children[i].SceneObject, effectOwner, material, true);
    }

    /// <summary>A per-frame routine that slides a rectangle's anchored position to the target over the given time.</summary>
    public static IEnumerator AnimateSlide(UiRect panel, Vector2 targetPosition, float animationTime, Action? onFinish)
    {
        float elapsed = 0f;
        while (elapsed <= animationTime)
        {
            elapsed += Clock.Delta;
            float k = animationTime > 0f ? MathF.Min(1f, elapsed / animationTime) : 1f;
            panel.AnchoredPosition = Vector2.Lerp(panel.AnchoredPosition, targetPosition, k);
            yield return null;
        }
        panel.AnchoredPosition = targetPosition;
        onFinish?.Invoke();
    }
}
