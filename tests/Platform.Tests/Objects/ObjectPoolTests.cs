/*
 * Checks that an object built from a template is parked once destroyed and that the next take
 * hands back the same instance, looking and behaving like a new one. The usual path is to take,
 * change, destroy, step one frame so that the object gets parked, then take again and compare
 * state, ids and hooks. Other tests cover what must keep an object out of the pool and what must
 * not follow it into its next life.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Objects;

public class ObjectPoolTests : EngineTest
{
    private static readonly List<string> _journal = [];

    /// <summary>Writes its hooks into the journal, tagged with its object's name.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// The name is read when the hook runs, so entries also show whether a reused object has
        /// its built name back.
        /// </summary>
        protected override void Awake() => _journal.Add($"{name} Awake");
        protected override void OnEnable() => _journal.Add($"{name} OnEnable");
        protected override void Start() => _journal.Add($"{name} Start");
        protected override void Update() => _journal.Add($"{name} Update");
        protected override void OnDisable() => _journal.Add($"{name} OnDisable");
        protected override void OnDestroy() => _journal.Add($"{name} OnDestroy");
    }

    /// <summary>
    /// Exists only to have its enabled flag changed. The template builds it switched off, so reuse
    /// has to bring back "off" and not simply switch everything on.
    /// </summary>
    private sealed class Switched : Component
    {
    }

    private static readonly AnimatorController Machine = BuildMachine();

    private static AnimatorController BuildMachine()
    {
        var machine = new AnimatorController("pooled").AddTrigger("go");
        machine.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        machine.AddState("Gone", new AnimationClip("gone", 0.5f));
        machine.AddAnyStateTransition("Gone").OnTrigger("go");
        return machine;
    }

    private static readonly Template Pooled = new("pooled", root =>
    {
        // Tag, scale and the disabled component differ from a plain new object's, so the test can
        // tell a return to the built state from a return to defaults.
        root.tag = "Built";
        root.transform.localScale = new Vector3(2f, 2f, 1f);
        root.AddComponent<Recorder>();
        root.AddComponent<Switched>().enabled = false;
        root.AddComponent<Animator>().controller = Machine;
    });

    /// <summary>
    /// A tree of two objects, used to show that a template whose root has a child is not parked.
    /// </summary>
    private static readonly Template WithChild = new("parent", root =>
        new GameObject("child").transform.SetParent(root.transform, worldPositionStays: false));

    /// <summary>
    /// The test framework makes a new instance of this class for each test, but the static journal
    /// outlives it and would still hold the entries of the test before.
    /// </summary>
    public ObjectPoolTests() => _journal.Clear();

    [Fact]
    public void A_destroyed_object_waits_as_destroyed_and_comes_back_as_built_with_new_ids()
    {
        Transform parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        GameObject first = ObjectPool.Take(Pooled, new Vector3(1f, 1f, 0f), parent);
        // The object's own id comes first, then its components' in their order, which the
        // ascending check at the end relies on.
        int[] firstIds = [first.instanceId, .. first.GetComponents<Component>().Select(c => c.instanceId)];
        Engine.Step(1f / 60f);

        // Play changes it: a new name and tag, switched off, a component switched on, the animator moved on.
        first.name = "renamed";
        first.tag = "Changed";
        first.transform.localScale = Vector3.one;
        first.GetComponent<Switched>()!.enabled = true;
        first.GetComponent<Animator>()!.SetTrigger("go");
        first.GetComponent<Animator>()!.Update(0.2f);
        // Switched off before it is destroyed, so the take must also make it active again.
        first.SetActive(false);
        EngineObject.Destroy(first);
        Engine.Step(1f / 60f);

        Assert.False(first.IsAlive());
        Assert.Equal(1, ObjectPool.ParkedCount(Pooled));
        Assert.Empty(GameObject.FindObjectsOfType<Recorder>());
        // Drops the first life's entries, so the final comparison shows the second life alone.
        _journal.Clear();

        GameObject again = ObjectPool.Take(Pooled, new Vector3(3f, 1f, 0f), parent);
        Assert.Same(first, again);
        Assert.Equal(0, ObjectPool.ParkedCount(Pooled));
        Assert.True(again.IsAlive() && again.activeSelf);
        Assert.Equal(("pooled", "Built"), (again.name, again.tag));
        Assert.Same(parent, again.transform.parent);
        // Take's position is in world space: the parent stands at x = 10, so the object's local x
        // has to become 3 - 10 = -7.
        Assert.True(again.transform.position == new Vector3(3f, 1f, 0f));
        Assert.True(again.transform.localScale == new Vector3(2f, 2f, 1f));
        Assert.False(again.GetComponent<Switched>()!.enabled);
        Assert.Equal("Idle", again.GetComponent<Animator>()!.currentState!.name);
        Assert.False(again.GetComponent<Animator>()!.IsTriggerSet("go"));
        int[] againIds = [again.instanceId, .. again.GetComponents<Component>().Select(c => c.instanceId)];
        // The smallest new id lies above the largest old one, so neither the object nor any
        // component kept an id from its first life.
        Assert.True(againIds.Min() > firstIds.Max(), "taken again, it has new ids");
        Assert.Equal(againIds.Order(), againIds);

        Engine.Step(1f / 60f);
        // Awake and Start run once in a component's life, yet here they run again on the same
        // instance: being taken counts as a new life.
        Assert.Equal(["pooled Awake", "pooled OnEnable", "pooled Start", "pooled Update"], _journal);
    }

    [Fact]
    public void Taken_again_it_updates_after_every_component_made_before_it_as_a_new_one_would()
    {
        // Made before "other", so at first it updates ahead of it. Had it kept that place after
        // being taken again, the expected list would be reversed.
        GameObject early = ObjectPool.Take(Pooled, Vector3.zero);
        early.name = "early";
        GameObject other = new("other", typeof(Recorder));
        Engine.Step(1f / 60f);
        EngineObject.Destroy(early);
        Engine.Step(1f / 60f);

        GameObject again = ObjectPool.Take(Pooled, Vector3.zero);
        Engine.Step(1f / 60f);
        // The frame just stepped also ran Start, so it is cleared away to leave one plain frame of
        // Updates.
        _journal.Clear();
        Engine.Step(1f / 60f);

        Assert.Same(early, again);
        Assert.Equal(["other Update", "pooled Update"], _journal);
        Assert.True(other.IsAlive());
    }

    [Fact]
    public void A_delayed_destroy_left_from_before_does_not_reach_the_object_taken_again()
    {
        GameObject first = ObjectPool.Take(Pooled, Vector3.zero);
        EngineObject.Destroy(first, 1f);
        // Destroyed at once while the one-second request is still pending. Both lives share one
        // reference, so that request has to be tied to the first life and not to the instance.
        EngineObject.Destroy(first);
        Engine.Step(1f / 60f);
        GameObject again = ObjectPool.Take(Pooled, Vector3.zero);

        // Two seconds run well past the moment when the old request falls due.
        Engine.StepSeconds(2f);

        Assert.Same(first, again);
        Assert.True(again.IsAlive());
    }

    [Fact]
    public void What_is_no_longer_as_built_is_not_taken_again_and_a_reset_empties_the_pool()
    {
        GameObject changed = ObjectPool.Take(Pooled, Vector3.zero);
        // One component more than the template builds is enough to keep the object from being
        // parked.
        changed.AddComponent<Recorder>();
        GameObject parent = ObjectPool.Take(WithChild, Vector3.zero);
        EngineObject.Destroy(changed);
        EngineObject.Destroy(parent);
        Engine.Step(1f / 60f);
        Assert.Equal(0, ObjectPool.ParkedCount(Pooled));
        Assert.Equal(0, ObjectPool.ParkedCount(WithChild));
        Assert.NotSame(changed, ObjectPool.Take(Pooled, Vector3.zero));

        EngineObject.Destroy(ObjectPool.Take(Pooled, Vector3.zero));
        // No frame passes between the two lines, so the first object is not parked yet and this
        // take makes a second one. Both are parked in the next step, which gives 2.
        EngineObject.Destroy(ObjectPool.Take(Pooled, Vector3.zero));
        Engine.Step(1f / 60f);
        Assert.Equal(2, ObjectPool.ParkedCount(Pooled));
        Engine.Reset();
        Assert.Equal(0, ObjectPool.ParkedCount(Pooled));
    }
}
