/*
 * Measures the managed bytes that engine frames allocate, using a table of scenes that each
 * exercise one area of the platform. The test takes its cases from the keys of SteadyScenes.All,
 * has the chosen builder set up its objects, and calls the returned Frame delegate with an index
 * that runs from 0 to 239 across settling and measuring. Exercised then confirms that the scene
 * really did its work, since an idle scene would pass without proving anything. The helper
 * behaviours at the end keep their delegates, waits and routine objects for reuse, so that bytes
 * counted point to the platform. One more test checks the order of nested activation callbacks.
 */
using System.Collections;

namespace Tamerok.Platform.Tests.Core;

/// <summary>
/// Frames of steady play allocate no managed memory in the platform: each scene below is run until it has settled,
/// then the main thread's allocated bytes are read across two more seconds of frames.
/// </summary>
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// Frames 0 to 119 absorb first-use costs such as compiling methods, growing lists and creating
    /// cached delegates; frames 120 to 239 are counted.
    /// </summary>
    private const int WarmFrames = 120, MeasuredFrames = 120;

    /// <summary>
    /// Only the names are passed to the theory, so a failing case is identified by its key and the
    /// builder runs inside the test on a new engine.
    /// </summary>
    public static TheoryData<string> Scenes => [.. SteadyScenes.All.Keys];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_steady_frame_allocates_nothing(string name)
    {
        var engine = TestScenes.NewEngine();
        var scene = SteadyScenes.All[name](engine);
        for (int i = 0; i < WarmFrames; i++) scene.Frame(i);
        // A failure names the frames that allocated and the callbacks and systems that did (what code outside them
        // allocated is in the frames' bytes only).
        var frames = new FrameRecord[MeasuredFrames];
        // Attached after settling and before the first reading, so creating the trace is not
        // counted itself.
        var sites = engine.AllocationTrace = new AllocationTrace();
        long total = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // Called before the byte counter is read, so the trace's own bookkeeping for a new
            // frame stays out of the figure.
            sites.NextFrame();
            // This counter only grows and a collection does not lower it, so the difference is
            // everything the thread allocated, including objects already collected.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            int collections = GC.CollectionCount(0);
            scene.Frame(WarmFrames + i);
            // Arguments are evaluated from left to right, so the bytes are read straight after the
            // frame, before the two diagnostic counters are queried.
            frames[i] = new(GC.GetAllocatedBytesForCurrentThread() - bytes,
                System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled, GC.CollectionCount(0) - collections);
            total += frames[i].Bytes;
        }

        // Checked before the total, because zero bytes mean nothing if the scene stood idle.
        Assert.True(scene.Exercised(), $"{name}: the scene did not do what it is there to measure");
        // The message is put together even when the test passes; that allocates, but only after
        // the last reading.
        Assert.True(total == 0, $"{name}: {total} bytes allocated in {MeasuredFrames} frames; " + string.Join(", ",
            frames.Select((f, i) => (f, i)).Where(x => x.f.Bytes != 0)
                .Select(x => $"frame {WarmFrames + x.i}: {x.f.Bytes} B, {x.f.Compiled} methods compiled, {x.f.Collections} collections"))
            + "; by site: " + string.Join(", ", sites.Totals.Select(p => $"{p.Key} {p.Value.Bytes} B in {p.Value.Frames} frames")));
    }

    /// <summary>
    /// A struct, so the array made before the loop holds the records themselves and storing one
    /// allocates nothing.
    /// </summary>
    private readonly record struct FrameRecord(long Bytes, long Compiled, int Collections);

    [Fact]
    public void An_activation_inside_an_enable_callback_runs_in_full_before_the_outer_one_goes_on()
    {
        var engine = TestScenes.NewEngine();
        var journal = new List<string>();
        var outer = engine.CreateObject("outer");
        // Switched off before any component is added, so Awake and OnEnable wait for the SetActive
        // call below instead of running during setup.
        outer.SetActive(false);
        var inner = engine.CreateObject("inner");
        inner.SetActive(false);
        var first = outer.AddComponent<Probe>();
        first.Label = "first";
        // Sits between the two probes in activation order, so the inner object is switched on
        // while the outer one still has an OnEnable to deliver.
        outer.AddComponent<ActivateOnEnable>().Target = inner;
        var last = new SceneObject("child", outer).AddComponent<Probe>();
        last.Label = "last";
        var nested = inner.AddComponent<Probe>();
        nested.Label = "nested";
        // One shared list replaces the separate journals, which makes the order between different
        // objects visible.
        foreach (var p in new[] { first, last, nested }) p.Journal = journal;

        outer.SetActive(true);

        // Both Awakes of the outer hierarchy come before any OnEnable. The nested object then gets
        // its own Awake and OnEnable in full, and only afterwards does the child's OnEnable
        // follow.
        Assert.Equal(["first.Awake", "last.Awake", "first.OnEnable", "nested.Awake", "nested.OnEnable", "last.OnEnable"], journal);
    }

    private sealed class ActivateOnEnable : Behaviour
    {
        public SceneObject? Target;

        protected internal override void OnEnable() => Target?.SetActive(true);
    }
}

/// <summary>A scene that settles into steady play: a frame driver, and a check that it did what it is there to measure.</summary>
internal sealed record SteadyScene(Action<int> Frame, Func<bool> Exercised);

internal static class SteadyScenes
{
    /// <summary>
    /// Each builder runs once, before measuring, and returns two delegates that share the objects
    /// it made. The delegates are created there too, so calling them each frame allocates nothing
    /// by itself.
    /// </summary>
    public static readonly Dictionary<string, Func<Engine, SteadyScene>> All = new()
    {
        ["behaviours with per-frame, per-step and after-update callbacks"] = e =>
        {
            var tickers = new List<Ticker>();
            for (int i = 0; i < 200; i++) tickers.Add(e.CreateObject("T" + i).AddComponent<Ticker>());
            return new(_ => e.Frame(TestScenes.Frame), () => tickers.All(t => t.Ticks > 0));
        },
        ["timed sequences waiting a frame, game and real seconds and a condition"] = e =>
        {
            var loopers = new List<Looper>();
            for (int i = 0; i < 50; i++) loopers.Add(e.CreateObject("S" + i).AddComponent<Looper>());
            // More than one round means that each wait object has been yielded again after it had
            // already finished once.
            return new(_ => e.Frame(TestScenes.Frame), () => loopers.All(l => l.Rounds > 1));
        },
        ["tweens looping for ever"] = e =>
        {
            var nodes = new List<Node>();
            for (int i = 0; i < 50; i++)
            {
                var n = e.CreateObject("W" + i).Node;
                // A loop count of -1 never completes. The four durations differ, so the loops turn
                // over in different frames instead of all together.
                n.TweenMove(new Vector3(i, 1f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo);
                n.TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.7f).SetLoops(-1);
                n.TweenLocalHeight(3f, 0.3f).SetLoops(-1, LoopType.Yoyo);
                n.TweenJump(new Vector3(i, 0f, 5f), 1f, 2, 1.1f).SetLoops(-1, LoopType.Yoyo);
                nodes.Add(n);
            }
            return new(_ => e.Frame(TestScenes.Frame), () => nodes.All(n => n.LocalPosition != Vector3.Zero));
        },
        ["tweens and timed sequences started and ending over and over"] = e =>
        {
            var canvas = e.AddCanvas();
            var starters = new List<Restarter>();
            for (int i = 0; i < 20; i++)
            {
                // Placed on an image because Restarter.Update fetches an Image from its own object
                // and tweens its fill.
                var starter = canvas.SceneObject.AddImage("Bar" + i, new UiRect(0f, i * 20f, 100f, 10f)).SceneObject.AddComponent<Restarter>();
                // Gives periods of 3, 4, 5 and 6 frames in turn, so restarts are spread over the
                // frames.
                starter.Period = 3 + i % 4;
                starters.Add(starter);
            }
            return new(_ => e.Frame(TestScenes.Frame), () => starters.All(s => s.Completions > 3 && s.Routine.Rounds > 3));
        },
        ["resting bodies, kinematic walkers through a trigger, and ray casts"] = e =>
        {
            e.Ground();
            // The boxes rest in a row at z = 4, where both rays are cast; the walkers and the
            // trigger are at z = -4, out of the rays' way.
            for (int i = 0; i < 20; i++) e.Box(new Vector3(i * 1.5f - 15f, 0.5f, 4f));
            var walkers = new List<Rigidbody>();
            for (int i = 0; i < 20; i++)
            {
                var w = e.Box(new Vector3(i * 1.5f - 15f, 0.5f, -4f), name: "Walker");
                // Kinematic, so the walkers go where the frame delegate puts them.
                w.IsKinematic = true;
                walkers.Add(w);
            }
            var zone = e.CreateObject("Zone");
            zone.Node.Position = new Vector3(0f, 0.5f, -4f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(6f, 2f, 2f);
            trigger.IsTrigger = true;
            var counter = zone.AddComponent<TriggerCounter>();
            var hits = new List<RaycastHit>();
            int found = 0;
            return new(f =>
            {
                // The walkers pace to and fro across the trigger's edges.
                foreach (var w in walkers) w.Node.Position += new Vector3(MathF.Sin(f * 0.1f) * 0.1f, 0f, 0f);
                if (e.Physics.Raycast(new Vector3(0f, 5f, 4f), -Vector3.UnitY, out _)) found++;
                // The same list is handed in for each cast, so the results need no new collection
                // per frame.
                found += e.Physics.RaycastAll(new Vector3(-20f, 0.5f, 4f), Vector3.UnitX, hits);
                e.Frame(TestScenes.Frame);
            }, () => counter.Changes > 2 && found > 0);
        },
        ["a canvas of buttons clicked, hit-tested and listed for drawing"] = e =>
        {
            var canvas = e.AddCanvas();
            int clicks = 0;
            var buttons = new List<Button>();
            for (int i = 0; i < 10; i++)
            {
                var b = canvas.SceneObject.AddButton("B" + i, new UiRect(i * 100f, 0f, 90f, 90f), []);
                b.OnClick.Add(() => clicks++);
                buttons.Add(b);
            }
            var drawList = new List<Graphic>();
            return new(f =>
            {
                // Taps one button every tenth frame, going round all ten: frame 120 gives 120 / 10
                // % 10 = 2, the third button.
                if (f % 10 == 0) e.Ui.TapElement(buttons[f / 10 % buttons.Count]);
                e.Ui.IsPointerOverUi(new Vector2(f % 1000, 1800f));
                // The frame is split in two so that the draw list is collected between its
                // beginning and its end.
                e.BeginFrame(TestScenes.Frame);
                e.Ui.CollectDrawList(canvas, drawList);
                e.EndFrame();
            }, () => clicks > 0 && drawList.Count == buttons.Count);
        },
        ["renderers collected and placed, and a camera ray"] = e =>
        {
            e.AddCamera(new Vector3(0f, 2f, -10f));
            for (int i = 0; i < 50; i++)
            {
                var o = e.CreateObject("R" + i);
                o.Node.Position = new Vector3(i, 0f, 0f);
                o.AddComponent<MeshRenderer>().Mesh = Mesh.Get(PrimitiveType.Cube);
                new SceneObject("child", o).AddComponent<MeshRenderer>().Mesh = Mesh.Get(PrimitiveType.Sphere);
            }
            var renderers = new List<Renderer>();
            float sum = 0f;
            return new(_ =>
            {
                e.BeginFrame(TestScenes.Frame);
                // Emptied first so that the count at the end is that of one frame: 50 cubes and 50
                // child spheres make 100. Clearing keeps the capacity, so refilling does not grow
                // the list.
                renderers.Clear();
                e.Rendering.CollectRenderers(renderers);
                // M41 is the x translation of the world matrix; reading it makes each renderer's
                // placement part of the measured work.
                foreach (var r in renderers) sum += r.Node.WorldMatrix.M41;
                sum += e.Rendering.MainCamera!.ScreenPointToRay(new Vector2(10f, 10f)).Direction.X;
                e.EndFrame();
            }, () => renderers.Count == 100 && sum != 0f);
        },
        ["labels pulsing, and punches watching text that stays the same"] = e =>
        {
            var canvas = e.AddCanvas();
            var pulses = new List<ScalePulse>();
            var counters = new List<Label>();
            for (int i = 0; i < 10; i++)
            {
                var tap = canvas.SceneObject.AddLabel("Tap" + i, new UiRect(0f, i * 100f, 400f, 90f), "TAP");
                pulses.Add(tap.SceneObject.AddComponent<ScalePulse>());
                var counter = canvas.SceneObject.AddLabel("Coins" + i, new UiRect(500f, i * 100f, 400f, 90f), "30");
                counter.SceneObject.AddComponent<ScalePunch>();
                counters.Add(counter);
            }
            return new(_ =>
            {
                // Writes equal text every frame, so the cost measured is that of an assignment
                // that changes nothing.
                foreach (var c in counters) c.Text = "30";
                e.Frame(TestScenes.Frame);
            }, () => pulses.All(p => p.IsPlaying && p.Node.LocalScale != Vector3.One));
        },
        ["falling bodies switched off and on, and copies of a template recycled"] = e =>
        {
            e.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 10; i++) bodies.Add(e.Box(new Vector3(i * 2f, 3f, 0f)));
            var template = e.CreateTemplate("Template");
            template.AddComponent<SphereCollider>();
            template.AddComponent<Rigidbody>();
            template.AddComponent<Ticker>();
            new SceneObject("Part", template).AddComponent<MeshRenderer>().Mesh = Mesh.Get(PrimitiveType.Cube);
            var copies = new List<SceneObject>();
            for (int i = 0; i < 5; i++) copies.Add(e.Instantiate(template));
            int recycled = 0;
            return new(f =>
            {
                // One of the ten bodies is switched per frame, so each changes state every ten
                // frames, off on its first turn and on at the next.
                var body = bodies[f % bodies.Count].SceneObject;
                body.SetActive(!body.ActiveSelf);
                var copy = copies[f % copies.Count];
                copy.SetActive(false);
                // One copy is switched off and recycled per frame, each of the five every fifth
                // frame. Of the 240 attempts, more than 100 must succeed for the scene to count as
                // exercised.
                if (e.Recycle(copy, template)) recycled++;
                copy.Node.Position = new Vector3(f % 7, 5f, 3f);
                e.Frame(TestScenes.Frame);
            }, () => recycled > 100 && copies.All(c => c.GetComponent<Ticker>()!.Ticks > 0));
        },
        ["a panel toggled every frame and searched by type and path"] = e =>
        {
            var panel = e.CreateObject("Panel");
            var tickers = new List<Ticker>();
            for (int i = 0; i < 10; i++) tickers.Add(new SceneObject("P" + i, panel).AddComponent<Ticker>());
            var found = new List<Ticker>();
            Node? byPath = null;
            return new(f =>
            {
                panel.SetActive(f % 2 == 0);
                panel.GetComponentInChildren<Ticker>();
                // Inactive objects are included because the panel is off in odd frames. The last
                // frame is 239, so without this the final count would not match the ten tickers.
                panel.GetComponentsInChildren(includeInactive: true, into: found);
                byPath = panel.Node.Find("P3");
                e.Frame(TestScenes.Frame);
            }, () => tickers.All(t => t.Enables > 2) && found.Count == tickers.Count && byPath == tickers[3].Node);
        },
    };

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Ticks sums three different callbacks, so a value above zero shows that at least one of
        /// them ran, not that all did.
        /// </summary>
        public int Ticks, Enables;

        protected internal override void OnEnable() => Enables++;
        protected internal override void Update() => Ticks++;
        protected internal override void FixedUpdate() => Ticks++;
        protected internal override void LateUpdate() => Ticks++;
    }

    private sealed class Looper : Behaviour
    {
        public int Rounds;

        protected internal override void Start() => StartSequence(Loop());

        private IEnumerator Loop()
        {
            // The three wait objects are made once and yielded again in each round; creating them
            // inside the loop would allocate every time.
            var game = Wait.Seconds(0.05f);
            var real = Wait.RealSeconds(0.03f);
            int polls = 0;
            // True on every third check. The counter is not reset between rounds, so each wait
            // goes on counting where the last one ended.
            var until = Wait.Until(() => ++polls % 3 == 0);
            while (true)
            {
                yield return null;
                yield return game;
                yield return real;
                yield return until;
                Rounds++;
            }
        }
    }

    /// <summary>Every few frames starts short tweens of each kind and a timed sequence (a routine object of its own, reset for each start).</summary>
    private sealed class Restarter : Behaviour
    {
        /// <summary>
        /// Period has to be set before the first Update, because the remainder by zero would throw.
        /// </summary>
        public int Period, Completions;
        public readonly Countdown Routine = new();
        private Action? completed;
        private int frames;

        protected internal override void Update()
        {
            // With a Period of 4 the rest of the method runs at updates 4, 8, 12 and so on.
            if (++frames % Period != 0) return;
            // Made at the first start, which falls in the settling frames, and kept; a lambda that
            // captures this would otherwise be a new delegate at each start.
            completed ??= () => Completions++;
            // Half a period in seconds: a Period of 4 gives the length of two frames.
            float seconds = Period * 0.5f * TestScenes.Frame;
            Node.TweenLocalMove(new Vector3(frames % 5, 0f, 0f), seconds).OnComplete(completed);
            Node.TweenLocalHeight(frames % 7, seconds).SetEase(Ease.InOutQuad);
            Node.TweenScale(Vector3.One * (1 + frames % 3), seconds).SetLoops(2, LoopType.Yoyo);
            Node.TweenLocalRotation(new Vector3(0f, 0f, frames % 90), seconds);
            Node.TweenJump(new Vector3(0f, frames % 4, 0f), 1f, 1, seconds);
            GetComponent<Image>()!.TweenFill(frames % 2, seconds);
            // Passes the same delegate as the move tween above, so one start can add two to
            // Completions.
            Engine.Tweens.Delay(seconds, completed, this);
            // Wait.Seconds is called anew for each start, so its cost is measured along with that
            // of the sequence.
            StartSequence(Routine.Again(2, Wait.Seconds(seconds)));
        }
    }

    /// <summary>A routine written as a class, so one object serves every start: it waits, then counts a round.</summary>
    private sealed class Countdown : IEnumerator
    {
        public int Rounds;
        private int left;
        private object? wait;

        public object? Current { get; private set; }

        /// <summary>
        /// Overwrites the state of the previous run and returns the same object, so it can be
        /// passed straight to StartSequence. Rounds is kept, since it counts across all runs.
        /// </summary>
        public Countdown Again(int steps, object wait)
        {
            left = steps;
            this.wait = wait;
            return this;
        }

        public bool MoveNext()
        {
            // After Again(2, wait) the first call leaves 1 and yields null, the second leaves 0
            // and yields the wait, and the third counts the round and ends.
            if (left-- <= 0)
            {
                Rounds++;
                return false;
            }
            Current = left % 2 == 0 ? wait : null;
            return true;
        }

        /// <summary>
        /// Does not replay the steps: with left at 0 the next MoveNext ends the routine.
        /// </summary>
        public void Reset() => left = 0;
    }

    private sealed class TriggerCounter : Behaviour
    {
        /// <summary>
        /// Entries and exits both count, so one collider passing in and out adds two.
        /// </summary>
        public int Changes;

        protected internal override void OnTriggerEnter(Collider other) => Changes++;
        protected internal override void OnTriggerExit(Collider other) => Changes++;
    }
}
