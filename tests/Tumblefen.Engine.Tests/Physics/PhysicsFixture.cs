using System.Numerics;
using System.Text;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Scenes;

namespace Tumblefen.Engine.Tests.Physics;

/// <summary>Builders for physics scenes, a stepping helper and a behaviour that records the contact and trigger steps it gets.</summary>
internal static class PhysicsFixture
{
    public static SceneObject StaticBox(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public static RigidBody DynamicBox(Scene scene, string name, Vector3 position, bool gravity = true)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        return body;
    }

    public static Recorder Record(this SceneObject o) => o.AddComponent<Recorder>();

    /// <summary>Runs whole frames until <paramref name="steps"/> more physics steps have run (at 60 frames/s, at most one per frame).</summary>
    public static void RunSteps(this GameHost host, int steps)
    {
        long target = host.Time.PhysicsStepCount + steps;
        while (host.Time.PhysicsStepCount < target) host.RunFrame();
    }

    /// <summary>Records "Begin Ground", "Stay Zone" and so on, with the physics step each came in.</summary>
    public sealed class Recorder : Behaviour
    {
        public List<(long Step, string Event)> Events { get; } = new();

        public IEnumerable<string> Names => Events.Select(e => e.Event);

        /// <summary>The events with runs of the same one folded: "Enter Zone, Stay Zone x12, Exit Zone".</summary>
        public string Summary
        {
            get
            {
                var text = new StringBuilder();
                for (int i = 0; i < Events.Count;)
                {
                    int run = 1;
                    while (i + run < Events.Count && Events[i + run].Event == Events[i].Event) run++;
                    if (text.Length > 0) text.Append(", ");
                    text.Append(Events[i].Event);
                    if (run > 1) text.Append(" x").Append(run);
                    i += run;
                }
                return text.ToString();
            }
        }

        private void Add(string kind, Collider other) => Events.Add((Host.Time.PhysicsStepCount, kind + " " + other.SceneObject.Name));

        protected internal override void OnContactBegin(Collider other) => Add("Begin", other);

        protected internal override void OnContactEnd(Collider other) => Add("End", other);

        protected internal override void OnTriggerEnter(Collider other) => Add("Enter", other);

        protected internal override void OnTriggerStay(Collider other) => Add("Stay", other);

        protected internal override void OnTriggerExit(Collider other) => Add("Exit", other);
    }
}
