/*
 * Exercises two kinds of singleton: Singleton<T>, which builds its object when Instance is first
 * read, and SingletonComponent<T>, whose Instance only finds a component that already exists and
 * is null otherwise. The small nested types each isolate one behaviour, such as reading Instance
 * during start-up or skipping the base destruction handler. Plain singletons live in static state,
 * so the first test drops its own before counting. The component tests run in a HeadlessHost built
 * for each test, and the objects they create land in that host's world.
 */
using Engine;
using Engine.Hosting;
using Xunit;

namespace TarvoFramework.Tests.Common;

public sealed class SingletonTests
{
    sealed class Counter : Singleton<Counter>
    {
        /// <summary>
        /// Static, so it outlives a dropped instance and has to be set back to zero by the test
        /// that counts.
        /// </summary>
        public static int Made;
        public int Initialized;
        /// <summary>
        /// Filled while the first read of Instance is still running. If the base published the
        /// object only after Initialize, this read would build a second Counter.
        /// </summary>
        public Counter? SeenFromInitialize;

        public Counter() => Made++;

        protected override void Initialize()
        {
            Initialized++;
            SeenFromInitialize = Instance;
        }
    }

    [Fact]
    public void Instance_is_made_once_and_initialised_once_even_when_used_from_its_own_Initialize()
    {
        // The other test may have run first and left an instance. The first read would then
        // construct nothing and Made would stay 0.
        Counter.DropInstance();
        Counter.Made = 0;
        var first = Counter.Instance;
        var second = Counter.Instance;
        Assert.Same(first, second);
        Assert.Same(first, first.SeenFromInitialize);
        Assert.Equal(1, Counter.Made);
        Assert.Equal(1, first.Initialized);
    }

    sealed class Other : Singleton<Other>;

    [Fact]
    public void DropAll_forgets_every_manager_made_so_far()
    {
        var counter = Counter.Instance;
        var other = Other.Instance;
        Singletons.DropAll();
        // HasInstance has to be checked before the reads of Instance below, because those build
        // new objects.
        Assert.False(Counter.HasInstance);
        Assert.False(Other.HasInstance);
        Assert.NotSame(counter, Counter.Instance);
        Assert.NotSame(other, Other.Instance);
    }
}

public sealed class SingletonComponentTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no world or registration carries over
    /// through this field.
    /// </summary>
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    class Manager : SingletonComponent<Manager>
    {
        public int Initialized;
        protected override void Initialize() => Initialized++;
    }

    sealed class SceneManagerOfOneScene : SingletonComponent<SceneManagerOfOneScene>
    {
        /// <summary>
        /// False leaves the object in the scene that built it, so it is destroyed with that scene
        /// instead of moving to KeptScene.
        /// </summary>
        protected override bool IsDontDestroy => false;
    }

    // Asks for the manager from its own creation moment, as a scene entry does.
    sealed class EarlyCaller : Component
    {
        public Manager? Found;
        protected override void OnCreated() => Found = Manager.Instance;
    }

    // Forgets to call the base destruction handler and so stays registered after it is destroyed.
    sealed class Forgetful : SingletonComponent<Forgetful>
    {
        protected override void OnDestroyed() { }
    }

    [Fact]
    public void Instance_is_absent_until_a_component_exists_then_found_registered_and_kept_across_loads()
    {
        Assert.Null(Manager.Instance);
        // A second read shows that the first miss did not create a manager.
        Assert.Null(Manager.Instance);

        var obj = new SceneObject("Managers");
        var manager = obj.AddComponent<Manager>();

        Assert.Same(manager, Manager.Instance);
        Assert.Equal(1, manager.Initialized);
        // Registration moved the object out of the ordinary scene, which is why it outlives the
        // load below.
        Assert.Same(_host.World.KeptScene, obj.Scene);

        _host.World.SceneList.Add("Next", _ => { });
        _host.World.LoadSceneNow("Next");
        Assert.Same(manager, Manager.Instance);
        Assert.True(manager.IsAlive);
    }

    [Fact]
    public void A_second_copy_destroys_its_own_object_and_the_first_is_not_initialised_again()
    {
        var first = new SceneObject("First").AddComponent<Manager>();
        var secondObject = new SceneObject("Second");
        // The child shows that the whole object tree goes, not just the surplus component.
        var child = new SceneObject("Child", secondObject.Transform);
        var second = secondObject.AddComponent<Manager>();

        Assert.True(secondObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, second.Initialized);
        Assert.Equal(1, first.Initialized);
        Assert.Same(first, Manager.Instance);
    }

    [Fact]
    public void A_component_found_before_its_creation_moment_still_gets_its_start_up_once()
    {
        // Built inactive so that activation runs the caller's creation moment before the manager's.
        var root = new SceneObject("Root");
        root.SetActive(false);
        var caller = new SceneObject("Caller", root.Transform).AddComponent<EarlyCaller>();
        var manager = new SceneObject("Manager", root.Transform).AddComponent<Manager>();

        // The caller reads Manager.Instance before the manager's own creation moment. That read
        // already initialises it, so the later moment must not do so again: the count stays 1.
        root.SetActive(true);

        Assert.Same(manager, caller.Found);
        Assert.Equal(1, manager.Initialized);
        Assert.Same(_host.World.KeptScene, root.Scene);
        Assert.Same(manager, Manager.Instance);
    }

    [Fact]
    public void After_the_registered_component_is_destroyed_Instance_finds_another_or_answers_absent()
    {
        var first = new SceneObject("First").AddComponent<Manager>();
        var waiting = new SceneObject("Waiting");
        // Switched off before the component is added, which delays its creation moment. An active
        // copy would find the first one registered and destroy its own object.
        waiting.SetActive(false);
        var next = waiting.AddComponent<Manager>();

        first.SceneObject.Destroy();
        Assert.Null(Manager.Instance); // the other copy is inactive and so not found

        waiting.SetActive(true);
        Assert.Same(next, Manager.Instance);
        Assert.Equal(1, next.Initialized);

        next.SceneObject.Destroy();
        Assert.Null(Manager.Instance);
    }

    [Fact]
    public void A_manager_of_one_scene_ends_with_it_and_the_next_scene_brings_its_own()
    {
        // Captured inside B's builder, so the component made there can be compared with what
        // Instance answers afterwards.
        SceneManagerOfOneScene? built = null;
        _host.World.SceneList.Add("A", _ => new SceneObject("M").AddComponent<SceneManagerOfOneScene>());
        _host.World.SceneList.Add("B", _ => built = new SceneObject("M").AddComponent<SceneManagerOfOneScene>());

        _host.World.LoadSceneNow("A");
        var inA = SceneManagerOfOneScene.Instance;
        Assert.NotNull(inA);
        Assert.NotSame(_host.World.KeptScene, inA.SceneObject.Scene);

        _host.World.LoadSceneNow("B");
        Assert.True(inA.IsDestroyed);
        Assert.NotNull(built);
        Assert.True(built.IsAlive); // not taken for a second copy of the destroyed one
        Assert.Same(built, SceneManagerOfOneScene.Instance);
    }

    [Fact]
    public void A_destroyed_registration_left_behind_counts_as_absent()
    {
        var forgetful = new SceneObject("F").AddComponent<Forgetful>();
        forgetful.SceneObject.Destroy();
        Assert.Null(Forgetful.Instance);

        // The stale registration must count as vacant here too, or the new component would take
        // itself for a second copy and be destroyed.
        var again = new SceneObject("F2").AddComponent<Forgetful>();
        Assert.True(again.IsAlive);
        Assert.Same(again, Forgetful.Instance);
    }
}
