/*
 * Builds a fixed test scene in code: Build sets up the camera, light and global render settings,
 * then places the primitives through Add. Add returns the new object so that a call can chain more
 * components, which is how the box gets its Spinner. From then on Spinner does its work in its
 * per-frame update.
 */
using System.Numerics;
using Engine;

namespace Glimmoth;

/// <summary>A small scene to show the engine works: a ground, a few coloured primitives, a camera and a light.</summary>
public static class DemoScene
{
    public static readonly Color GroundColor = Color.FromHex("#7FC8A9");
    public static readonly Color BoxColor = Color.FromHex("#FF7A59");

    public static void Build(Runtime rt)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#BFE3F5");
        cam.FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(0, 9, -12);
        camObj.Transform.EulerAngles = new Vector3(35, 0, 0);

        var lightObj = new SceneObject("Light");
        lightObj.AddComponent<DirectionalLight>().Intensity = 0.85f;
        lightObj.Transform.EulerAngles = new Vector3(50, 30, 0);

        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.5f);
        RenderSettings.Fog = true;
        // Same colour as the camera background, so distant objects fade into the backdrop instead
        // of standing out against it.
        RenderSettings.FogColor = Color.FromHex("#BFE3F5");
        RenderSettings.FogStart = 15f;
        RenderSettings.FogEnd = 45f;

        Add("Ground", Primitives.Shared("Plane"), GroundColor, new Vector3(0, 0, 4), Vector3.One * 3f);
        // The height 0.75 is half the 1.5 scale, so a box one unit high and centred on its origin
        // rests on the ground at 0.
        Add("Box", Primitives.Shared("Box"), BoxColor, new Vector3(-2.5f, 0.75f, 2), Vector3.One * 1.5f).AddComponent<Spinner>();
        Add("Sphere", Primitives.Shared("Sphere"), Color.FromHex("#FFD23D"), new Vector3(0, 1f, 4), Vector3.One * 2f);
        Add("Capsule", Primitives.Shared("Capsule"), Color.FromHex("#3DA5FF"), new Vector3(2.5f, 1f, 2), Vector3.One);
        Add("Cylinder", Primitives.Shared("Cylinder"), Color.FromHex("#9B5BFF"), new Vector3(0, 1f, 10), Vector3.One * 1.2f);
    }

    private static SceneObject Add(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // A new material per object keeps a later colour change from spreading to the others,
        // while the mesh may be shared.
        r.SharedMaterial = new Material(name) { Color = color };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        return obj;
    }

    /// <summary>Turns its object slowly, so a running window visibly moves.</summary>
    public sealed class Spinner : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: a 1/60 s frame
        /// turns the object by 0.75.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(Vec3.Up, 45f * Clock.Delta, Space.World);
    }
}
