/*
 * Builds ready-made scene objects for physics tests and logs the physics callbacks they receive.
 * The factories resolve the layer by name, place the object, add its collider and then its body,
 * and return the body so a test can set velocity or gravity before stepping. A test adds a
 * Recorder to the object it watches, runs the host, and then reads the lists.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsLayer;

/// <summary>Small scenes for the physics tests: a ground slab and bodies of the usual kinds.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Ground(float size = 40f, string layer = "Ground")
    {
        var g = new SceneObject("ground") { Layer = Layers.Require(layer) };
        // The slab is 1 m thick and centred at -0.5, so its top face lies at y = 0. A ball of
        // radius 0.5 therefore rests with its centre near y = 0.5.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    public static RigidBody Ball(Vector3 at, float radius = 0.5f, bool kinematic = false, string layer = "Default", string name = "ball")
    {
        var o = new SceneObject(name) { Layer = Layers.Require(layer) };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static RigidBody Capsule(Vector3 at, float radius, float height, bool kinematic, string layer = "Default", string name = "capsule")
    {
        var o = new SceneObject(name) { Layer = Layers.Require(layer) };
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>Records what reaches one object: contacts and trigger overlaps, with the step they came in.</summary>
    public sealed class Recorder : Component, ICollisionHandler, ITriggerHandler
    {
        /// <summary>
        /// The lists only grow, so a test that looks at a later phase must allow for entries from
        /// earlier ones.
        /// </summary>
        public readonly List<Collision> Enters = new();
        public readonly List<Collision> Exits = new();
        public readonly List<(string Kind, string Other, long Step)> Triggers = new();

        public void OnCollisionEnter(in Collision collision) => Enters.Add(collision);
        public void OnCollisionExit(in Collision collision) => Exits.Add(collision);
        /// <summary>
        /// The step number is read inside the callback, which lets a test check that stays are
        /// consecutive.
        /// </summary>
        public void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other.Name, PhysicsWorld.Current.StepCount));
        public void OnTriggerStay(Collider other) => Triggers.Add(("stay", other.Name, PhysicsWorld.Current.StepCount));
        public void OnTriggerExit(Collider other) => Triggers.Add(("exit", other.Name, PhysicsWorld.Current.StepCount));

        public int Count(string kind) => Triggers.Count(t => t.Kind == kind);
    }
}
