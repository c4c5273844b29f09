/*
 * Checks when a component's hooks run, from creation to destruction, and how activation,
 * templates, delayed destruction and finds fit around them. The tests build objects, attach a
 * journal-writing component, step the engine by hand and mostly compare the journal with an exact
 * list, so the order of entries is itself asserted. Destruction has two stages that many checks
 * rest on: the object counts as dead as soon as Destroy returns, while its hooks run in the next
 * step. Small private components cover what Awake can see, sequences and a throwing Update.
 */
using System.Collections;
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class LifecycleTests : EngineTest
{
    private readonly List<string> _journal = [];

    private static readonly Template RecorderPair = new("pair", root =>
    {
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0);
        // Awake must not run inside this call: the new root has not yet been given its final
        // place, and Probe notes the position it sees.
        root.AddComponent<Probe>();
    });

    /// <summary>Sees, when it is created, where it stands and whether its child already exists.</summary>
    private sealed class Probe : Component
    {
        public Vector3 positionAtAwake;
        public bool childExistedAtAwake;

        protected override void Awake()
        {
            // Copied during the hook, since a test that read the transform later would see the
            // finished state and not what Awake saw.
            positionAtAwake = transform.position;
            childExistedAtAwake = transform.Find("child") is not null;
        }
    }

    private sealed class Sequencer : Component
    {
        /// <summary>
        /// Null until a test sets it, so hooks and sequence steps that run earlier write nothing
        /// and do not fail.
        /// </summary>
        public List<string>? journal;

        protected override void Update() => journal?.Add("Update");

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                journal?.Add("Sequence");
                // Hands control back until the next frame, which is what keeps the endless loop
                // from hanging the engine.
                yield return null;
            }
        }
    }

    private Recorder AddRecorder(GameObject target)
    {
        // Must come before AddComponent: on an active object Awake and OnEnable run inside that
        // call and already need the journal.
        Recorder.currentJournal = _journal;
        return target.AddComponent<Recorder>();
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_over_a_whole_life()
    {
        var go = new GameObject("a");
        Recorder r = AddRecorder(go);
        Assert.Equal(["a.Awake", "a.OnEnable"], _journal);

        // Two frames give one Start and two Updates: Start runs once, in the first frame and ahead
        // of that frame's Update.
        Engine.StepFrames(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], _journal);

        _journal.Clear();
        // The frame stepped while the component is off adds nothing. Switching it on again brings
        // OnEnable but no second Awake or Start, so the single Update comes from the second step.
        r.enabled = false;
        Engine.Step(0.1f);
        r.enabled = true;
        Engine.Step(0.1f);
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], _journal);

        _journal.Clear();
        EngineObject.Destroy(go);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Empty(_journal); // the hooks wait for the end of the frame
        Engine.Step(0.1f);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], _journal);
        Assert.Equal(0, go.scene.rootCount);
    }

    [Fact]
    public void An_inactive_object_is_created_when_first_activated_and_its_children_follow()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // The child is active itself but now hangs under an inactive parent, so the Recorder added
        // next gets no Awake yet.
        child.transform.SetParent(parent.transform);
        AddRecorder(child);
        Assert.Empty(_journal);

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], _journal);
        parent.SetActive(false);
        Assert.Equal(["child.Awake", "child.OnEnable", "child.OnDisable"], _journal);
        // Start waits for a frame, and the parent was switched off again before one came, so this
        // step must not run it.
        Engine.Step(0.1f);
        Assert.DoesNotContain("child.Start", _journal); // inactive: no first activation yet
    }

    [Fact]
    public void A_template_creates_its_components_only_once_the_tree_is_built_and_placed()
    {
        var board = new GameObject("board");
        board.transform.position = new Vector3(10, 0);

        GameObject made = RecorderPair.Instantiate(new Vector3(2, 3), board.transform);

        var probe = made.GetComponent<Probe>()!;
        Assert.True(probe.childExistedAtAwake);
        Assert.Equal(new Vector3(2, 3), probe.positionAtAwake);
        Assert.Same(board.transform, made.transform.parent);
        // Instantiate takes a world position even when a parent is given: under a board at x = 10,
        // world x = 2 is local 2 - 10 = -8.
        Assert.Equal(new Vector3(-8, 3), made.transform.localPosition);
        // The child's local (1, 0) is added to the root's (2, 3).
        Assert.Equal(new Vector3(3, 3), made.transform.Find("child")!.position);
    }

    [Fact]
    public void Per_frame_hooks_run_before_sequences_and_both_in_creation_order()
    {
        var first = new GameObject("first").AddComponent<Sequencer>();
        var second = new GameObject("second").AddComponent<Sequencer>();
        first.journal = _journal;
        second.journal = _journal;
        // Started in the reverse of creation order, so the order of starting differs from the
        // order in which the components were made.
        second.StartSequence(second.EveryFrame());
        first.StartSequence(first.EveryFrame());
        // StartSequence runs a routine up to its first yield at once, so two entries are already
        // written. Clearing them leaves only what the stepped frame adds.
        _journal.Clear();

        Engine.Step(0.1f);

        Assert.Equal(["Update", "Update", "Sequence", "Sequence"], _journal);
    }

    [Fact]
    public void Delayed_destroy_keeps_the_object_alive_until_its_game_time_runs_out()
    {
        var go = new GameObject("gem");
        EngineObject.Destroy(go, 0.5f);
        Time.timeScale = 0f;
        // Sixty frames would be well past the half second if the delay counted frames or real
        // time, but at scale 0 they add no game time.
        Engine.StepFrames(60);
        Assert.True(go.IsAlive()); // game time stood still
        Time.timeScale = 1f;
        // Half a second is 30 frames of 1/60 s, so the object must last through 29 and go in the
        // next one.
        Engine.StepFrames(29);
        Assert.True(go.IsAlive());
        Engine.StepFrames(1);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_finds_skip_it()
    {
        var go = new GameObject("holder");
        Recorder first = AddRecorder(go);
        Recorder second = AddRecorder(go);
        EngineObject.Destroy(first);
        // Asked before the frame ends: the destroyed component is passed over at once, although
        // its OnDestroy has not run yet.
        Assert.Same(second, go.GetComponent<Recorder>());
        Engine.Step(0.1f);
        Assert.True(go.IsAlive());
        Assert.Single(go.GetComponents<Recorder>());
        Assert.Contains("holder.OnDestroy", _journal);
    }

    [Fact]
    public void A_find_asked_before_a_component_came_or_went_answers_for_what_the_object_holds_now()
    {
        var go = new GameObject("holder");
        Recorder first = AddRecorder(go);
        // Each find is asked before the object changes as well as after, so an answer remembered
        // from earlier, whether a component or null, would show up as stale.
        Assert.Same(first, go.GetComponent<Recorder>());
        Assert.Null(go.GetComponent<Probe>());
        // Asked by the base type, the find gives the earliest added component, here the Recorder
        // and not the transform.
        Assert.Same(first, go.GetComponent<Component>());

        Probe probe = go.AddComponent<Probe>();
        Assert.Same(probe, go.GetComponent<Probe>());

        Recorder second = AddRecorder(go);
        Assert.Same(first, go.GetComponent<Recorder>());
        EngineObject.Destroy(first);
        Assert.Same(second, go.GetComponent<Recorder>());
        Engine.Step(0.1f);
        Assert.Same(second, go.GetComponent<Recorder>());
        // With the first Recorder gone, the probe is the earliest left, because it was added
        // before the second Recorder.
        Assert.Same(probe, go.GetComponent<Component>());

        EngineObject.Destroy(second);
        Assert.Null(go.GetComponent<Recorder>());
        Engine.Step(0.1f);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Same(probe, go.GetComponent<Probe>());
    }

    [Fact]
    public void Finds_by_path_by_tag_and_among_children()
    {
        var panel = new GameObject("Panel");
        var list = new GameObject("List");
        list.transform.SetParent(panel.transform);
        var label = new GameObject("adCountText") { tag = "Count" };
        label.transform.SetParent(list.transform);
        Recorder deep = AddRecorder(label);
        label.SetActive(false);

        // Each part of the path names a child one level further down. The label is inactive here,
        // and a path still reaches it.
        Assert.Same(label.transform, panel.transform.Find("List/adCountText"));
        Assert.Null(panel.transform.Find("List/missing"));
        Assert.Null(panel.GetComponentInChildren<Recorder>());
        Assert.Same(deep, panel.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Count")); // inactive objects are not found
        label.SetActive(true);
        Assert.Same(label, GameObject.FindWithTag("Count"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var go = new GameObject("bad");
        // Made before the Recorder, so its Update fails first and the Recorder's entry shows that
        // the rest of the frame still ran.
        go.AddComponent<Thrower>();
        Recorder after = AddRecorder(new GameObject("after"));
        Engine.StepFrames(1);
        Assert.Contains(Logs.ErrorLines, l => l.StartsWith("Update of Thrower on bad failed"));
        Assert.Contains("after.Update", _journal);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
