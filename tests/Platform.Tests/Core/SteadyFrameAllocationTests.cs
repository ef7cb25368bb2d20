using System.Collections;
using Xunit.Abstractions;

namespace Tamerok.Platform.Tests.Core;

public class SteadyFrameAllocationTests(ITestOutputHelper output)
{
    public static TheoryData<string> Scenes => [.. SteadyScenes.Builders.Keys];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ASteadyFrameAllocatesNothing(string scene)
    {
        var engine = TestScenes.NewEngine();
        var drive = SteadyScenes.Builders[scene](engine);
        for (int i = 0; i < 120; i++) drive(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 240; i++) drive(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{scene}: {bytes} bytes in 120 frames");
        Assert.Equal(0, bytes);
    }
}

internal static class SteadyScenes
{
    public static readonly Dictionary<string, Func<Engine, Action<int>>> Builders = new()
    {
        ["behaviours"] = e =>
        {
            for (int i = 0; i < 200; i++) e.CreateObject("T" + i).AddComponent<Ticker>();
            return _ => e.Frame(TestScenes.Frame);
        },
        ["sequences"] = e =>
        {
            for (int i = 0; i < 50; i++) e.CreateObject("S" + i).AddComponent<Looper>();
            return _ => e.Frame(TestScenes.Frame);
        },
        ["tweens"] = e =>
        {
            for (int i = 0; i < 50; i++)
            {
                var n = e.CreateObject("W" + i).Node;
                n.TweenMove(new Vector3(i, 1f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo);
                n.TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.7f).SetLoops(-1, LoopType.Restart);
                n.TweenLocalHeight(3f, 0.3f).SetLoops(-1, LoopType.Yoyo);
                n.TweenJump(new Vector3(i, 0f, 5f), 1f, 2, 1.1f).SetLoops(-1, LoopType.Yoyo);
            }
            return _ => e.Frame(TestScenes.Frame);
        },
        ["physics"] = e =>
        {
            e.Ground();
            for (int i = 0; i < 20; i++) e.Box(new Vector3(i * 1.5f - 15f, 0.5f, 4f)).SceneObject.AddComponent<ContactCounter>();
            var walkers = new List<Rigidbody>();
            for (int i = 0; i < 20; i++)
            {
                var w = e.Box(new Vector3(i * 1.5f - 15f, 0.5f, -4f), name: "Walker");
                w.IsKinematic = true;
                walkers.Add(w);
            }
            var zone = e.CreateObject("Zone");
            zone.Node.Position = new Vector3(0f, 0.5f, -4f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(6f, 2f, 2f);
            trigger.IsTrigger = true;
            zone.AddComponent<ContactCounter>();
            var hits = new List<RaycastHit>();
            return f =>
            {
                foreach (var w in walkers) w.Node.Position += new Vector3(0f, 0f, MathF.Sin(f * 0.05f) * 0.02f);
                e.Physics.Raycast(new Vector3(0f, 5f, -4f), -Vector3.UnitY, out _);
                e.Physics.RaycastAll(new Vector3(-20f, 0.5f, 4f), Vector3.UnitX, hits);
                e.Frame(TestScenes.Frame);
            };
        },
        ["ui"] = e =>
        {
            var canvas = e.AddCanvas();
            var clicks = 0;
            var buttons = new List<Button>();
            for (int i = 0; i < 10; i++)
            {
                var b = canvas.SceneObject.AddButton("B" + i, new UiRect(i * 100f, 0f, 90f, 90f), []);
                b.OnClick.Add(() => clicks++);
                buttons.Add(b);
            }
            var list = new List<Graphic>();
            return f =>
            {
                if (f % 10 == 0) e.Ui.TapElement(buttons[f / 10 % buttons.Count]);
                e.Ui.IsPointerOverUi(new Vector2(f % 1000, 1800f));
                e.BeginFrame(TestScenes.Frame);
                e.Ui.CollectDrawList(canvas, list);
                e.EndFrame();
            };
        },
        ["rendering"] = e =>
        {
            var camera = e.AddCamera(new Vector3(0f, 2f, -10f));
            for (int i = 0; i < 50; i++)
            {
                var o = e.CreateObject("R" + i);
                o.Node.Position = new Vector3(i, 0f, 0f);
                o.AddComponent<MeshRenderer>().Mesh = Mesh.Get(PrimitiveType.Cube);
                new SceneObject("child", o).AddComponent<MeshRenderer>().Mesh = Mesh.Get(PrimitiveType.Sphere);
            }
            var renderers = new List<Renderer>();
            float sum = 0f;
            return f =>
            {
                e.BeginFrame(TestScenes.Frame);
                renderers.Clear();
                e.Rendering.CollectRenderers(renderers);
                foreach (var r in renderers) sum += r.Node.WorldMatrix.M41;
                sum += e.Rendering.MainCamera!.ScreenPointToRay(new Vector2(10f, 10f)).Direction.X;
                e.EndFrame();
            };
        },
        ["activation"] = e =>
        {
            var panel = e.CreateObject("Panel");
            for (int i = 0; i < 10; i++) new SceneObject("P" + i, panel).AddComponent<Ticker>();
            var holder = e.CreateObject("Holder");
            var found = new List<Ticker>();
            return f =>
            {
                panel.SetActive(f % 2 == 0);
                panel.GetComponentInChildren<Ticker>();
                panel.GetComponentsInChildren(includeInactive: true, into: found);
                panel.Node.Find("P3");
                e.Frame(TestScenes.Frame);
            };
        },
    };

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected internal override void Update() => Ticks++;
        protected internal override void FixedUpdate() => Ticks++;
        protected internal override void LateUpdate() => Ticks++;
    }

    private sealed class Looper : Behaviour
    {
        protected internal override void Start() => StartSequence(Loop());

        private IEnumerator Loop()
        {
            var game = Wait.Seconds(0.05f);
            var real = Wait.RealSeconds(0.03f);
            int frames = 0;
            var until = Wait.Until(() => ++frames % 3 == 0);
            while (true)
            {
                yield return null;
                yield return game;
                yield return real;
                yield return until;
            }
        }
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnTriggerExit(Collider other) => Count++;
    }
}
