/*
 * Tests the singleton base for scene components, where a component registers itself as the
 * instance in Awake and a later one gives way while the first is alive. The tests add, destroy and
 * reload components, then read the static instance. They ask IsAlive rather than compare with
 * null, and that call also answers false when there is no instance at all.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Singletons;

public class SingletonComponentTests : GameTest
{
    private sealed class Controller : SingletonComponent<Controller>
    {
        public bool awoke;

        // Like the scene controllers: the template's hook runs first.
        protected override void Awake()
        {
            base.Awake();
            awoke = true;
        }
    }

    [Fact]
    public void A_second_component_removes_itself_but_not_its_object()
    {
        Controller first = new GameObject("first").AddComponent<Controller>();
        var secondObject = new GameObject("second");
        Controller second = secondObject.AddComponent<Controller>();

        Assert.Same(first, Controller.instance);
        Assert.True(first.awoke);
        Assert.False(second.IsAlive());
        Assert.True(secondObject.IsAlive());
        // Steps a frame so that a removal put off to the end of the frame would show here as a
        // lost object.
        Engine.Step(1f / 60f);
        Assert.True(secondObject.IsAlive());
        Assert.Null(secondObject.GetComponent<Controller>());
        Assert.Same(first, Controller.instance);
    }

    [Fact]
    public void Once_the_registered_one_is_destroyed_the_next_one_registers()
    {
        Controller first = new GameObject("first").AddComponent<Controller>();
        EngineObject.Destroy(first.gameObject);
        Assert.False(Controller.instance.IsAlive());

        Controller next = new GameObject("next").AddComponent<Controller>();
        Assert.Same(next, Controller.instance);
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void Each_load_of_a_scene_brings_its_own_registered_controller()
    {
        SceneManager.RegisterScene("Play", _ => new GameObject("controller").AddComponent<Controller>());

        SceneManager.LoadScene("Play");
        Controller? first = Controller.instance;
        Assert.True(first.IsAlive());

        SceneManager.LoadScene("Play");
        Assert.True(Controller.instance.IsAlive());
        // A different object proves that the second load did not keep the controller of the first
        // scene registered.
        Assert.NotSame(first, Controller.instance);
    }

    [Fact]
    public void Nothing_is_created_on_demand()
    {
        Assert.False(Controller.instance.IsAlive());
        Assert.Empty(GameObject.FindObjectsOfType<Controller>());
    }
}
