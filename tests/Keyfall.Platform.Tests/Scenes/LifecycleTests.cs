/*
 * Runs components through frames on a headless host and checks which callbacks they get and in
 * what order. A recorder component writes a tagged entry for each callback into a journal list,
 * and the tests compare that list with the expected sequence. The theory takes its scripts from a
 * table; two separate facts cover an object spawned during a frame and a component that throws.
 * Each test creates its host first, because the objects made afterwards are given no reference to
 * it and yet are driven by its steps.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>Writes each callback it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by the recorders of one test, so entries from several objects interleave in call
        /// order. The helper below sets it before the component is attached, because Awake already
        /// writes to it.
        /// </summary>
        public List<string> journal = null!;
        public string tag = "c";
        public Action<Recorder>? onUpdate;

        protected internal override void Awake() => journal.Add($"{tag}.Awake");
        protected internal override void OnEnable() => journal.Add($"{tag}.OnEnable");
        protected internal override void Start() => journal.Add($"{tag}.Start");
        protected internal override void Update()
        {
            // The entry goes in before the hook runs, so an Update whose hook throws or destroys
            // the object is still in the journal.
            journal.Add($"{tag}.Update");
            onUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => journal.Add($"{tag}.LateUpdate");
        protected internal override void OnDisable() => journal.Add($"{tag}.OnDisable");
        protected internal override void OnDestroy() => journal.Add($"{tag}.OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => journal.Add($"{tag}.Pause({paused})");
    }

    /// <summary>
    /// Fills the recorder before attaching it, since the journal must be there when Awake arrives.
    /// The tag tells recorders apart when a test has more than one.
    /// </summary>
    private static Recorder Add(GameObject go, List<string> journal, string tag = "c")
    {
        var r = new Recorder { journal = journal, tag = tag };
        return go.AddComponent(r);
    }

    /// <summary>
    /// Each row holds a label, a script and the exact journal it must leave. Scripts that call
    /// Clear after a first step drop the start-up entries, so only the later callbacks are
    /// compared: reactivation, for example, gives OnEnable but no second Start. The "asked" entry
    /// is written straight after Destroy and comes before OnDisable, which shows that destruction
    /// waits for the step.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost, GameObject, List<string>>, string[]> Cases => new()
    {
        {
            "created, one frame",
            (host, go, j) => { Add(go, j); host.Step(); },
            ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"]
        },
        {
            "added to an inactive object: no enable, no start until activated",
            (host, go, j) => { go.SetActive(false); Add(go, j); host.Step(); go.SetActive(true); host.Step(); },
            ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"]
        },
        {
            "deactivated and reactivated",
            (host, go, j) => { Add(go, j); host.Step(); j.Clear(); go.SetActive(false); host.Step(); go.SetActive(true); host.Step(); },
            ["c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"]
        },
        {
            "disabled component gets no updates",
            (host, go, j) => { var c = Add(go, j); host.Step(); j.Clear(); c.enabled = false; host.Step(); },
            ["c.OnDisable"]
        },
        {
            "destroyed: disable then destroy at the end of the frame",
            (host, go, j) => { Add(go, j); host.Step(); j.Clear(); go.Destroy(); j.Add("asked"); host.Step(); },
            ["asked", "c.OnDisable", "c.OnDestroy"]
        },
        {
            "destroyed during its own update: no late update that frame",
            (host, go, j) => { var c = Add(go, j); c.onUpdate = r => r.gameObject.Destroy(); host.Step(); },
            ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable", "c.OnDestroy"]
        },
        {
            "paused and resumed",
            (host, go, j) => { Add(go, j); host.Step(); j.Clear(); host.Runtime.SetApplicationPaused(true); host.Runtime.SetApplicationPaused(false); },
            ["c.Pause(True)", "c.Pause(False)"]
        },
        {
            "child destroyed with its parent",
            (host, go, j) => { var child = new GameObject("child", go); Add(child, j, "k"); host.Step(); j.Clear(); go.Destroy(); host.Step(); },
            ["k.OnDisable", "k.OnDestroy"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_arrive_in_order(string name, Action<HeadlessHost, GameObject, List<string>> script, string[] expected)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // The row's label doubles as the object's name.
        var go = new GameObject(name);
        script(host, go, journal);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void An_object_created_during_a_frame_joins_at_the_next_one()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = Add(new GameObject("spawner"), journal, "s");
        var spawned = false;
        // The flag limits the hook to one spawn; without it the second step would create another
        // object and add its Awake and OnEnable to the journal.
        spawner.onUpdate = r =>
        {
            if (spawned) return;
            spawned = true;
            Add(new GameObject("new"), journal, "n");
        };
        host.Step();
        // Awake and OnEnable of the new object run inside the spawner's Update, at the moment it
        // is attached. It gets no Start, Update or LateUpdate in this frame.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate"], journal);
        journal.Clear();
        host.Step();
        // The new object's Start comes ahead of the spawner's Update, and from then on both take
        // part in each pass, the spawner first.
        Assert.Equal(["n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate"], journal);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_keep_running()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var lines = new List<string>();
        // Log lines can come from other threads, and a List does not bear concurrent adds, hence
        // the lock.
        void Listen(string line) { lock (lines) lines.Add(line); }
        Log.LineWritten += Listen;
        try
        {
            var bad = Add(new GameObject("bad"), journal, "b");
            bad.onUpdate = _ => throw new InvalidOperationException("boom");
            Add(new GameObject("good"), journal, "g");
            host.Step(3);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting lines after this
            // test has ended.
            Log.LineWritten -= Listen;
        }
        // Three frames give three updates of the good component, although the bad one, created
        // before it, throws in its own Update.
        Assert.Equal(3, journal.Count(e => e == "g.Update"));
        // The logged line must name the component type, its object, the callback and the
        // exception's message.
        Assert.Contains(lines, l => l.Contains("Recorder on 'bad'") && l.Contains("Update") && l.Contains("boom"));
    }
}
