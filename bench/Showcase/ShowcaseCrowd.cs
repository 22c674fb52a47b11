using System.Numerics;
using Engine;

namespace Glimmoth.Showcase;

/// <summary>
/// Sets the showcase's crowd moving, as a fight's crowd moves: every frame each human steps to and fro on its
/// spot and every bone of it swings, so the renderer reads every part's placement afresh each frame.
/// </summary>
internal sealed class ShowcaseCrowd : Component
{
    private readonly List<(Transform Bone, Quaternion Pose, float Phase)> _bones = new();
    private readonly List<(Transform Root, Vector3 Spot, float Phase)> _roots = new();

    public static ShowcaseCrowd Animate(RenderShowcase.Scene scene)
    {
        var crowd = new SceneObject("Crowd Motion").AddComponent<ShowcaseCrowd>();
        for (int h = 0; h < scene.Humans.Count; h++)
        {
            var r = scene.Humans[h];
            float phase = h * 0.37f;
            crowd._roots.Add((r.Transform, r.Transform.LocalPosition, phase));
            foreach (var bone in r.Bones)
                if (bone != r.Transform) crowd._bones.Add((bone, bone.LocalRotation, phase + crowd._bones.Count * 0.11f));
        }
        return crowd;
    }

    protected override void OnUpdate()
    {
        float t = Clock.Time;
        foreach (var (root, rest, phase) in _roots)
            root.LocalPosition = rest + new Vector3(0, 0, MathF.Sin(t * 2.1f + phase) * 0.25f);
        foreach (var (bone, rest, phase) in _bones)
            bone.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(t * 6f + phase) * 0.35f);
    }
}
