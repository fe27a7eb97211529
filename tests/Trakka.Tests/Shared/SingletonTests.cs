/*
 * Covers two kinds of single-instance component: Keeper, which survives scene changes and removes
 * later copies, and Controller, which is looked up in the current scene. Each type holds its
 * instance in static state, so the constructor resets both before a test creates objects. The
 * tests then create, destroy or load objects and check what Instance returns and which lifecycle
 * methods ran.
 */
using Trakka.Game.Shared;
using Trakka.Platform.Core;

namespace Trakka.Tests.Shared;

public sealed class SingletonTests : EngineTest
{
    sealed class Keeper : SingletonPersistent<Keeper>
    {
        public int StartCount;
        public bool Woke;

        protected override void Awake()
        {
            base.Awake();
            // The base call has to come first because it settles IsDuplicate. Without this return
            // a rejected copy would go on to run its own set-up, which Woke would reveal.
            if (IsDuplicate)
                return;
            Woke = true;
        }

        protected override void Start() => StartCount++;
    }

    sealed class Controller : Singleton<Controller>
    {
    }

    public SingletonTests()
    {
        Keeper.ResetForTests();
        Controller.ResetForTests();
    }

    [Fact]
    public void Second_persistent_copy_destroys_itself_and_the_first_survives_a_scene_load()
    {
        var first = new GameObject("First").AddComponent<Keeper>();
        var second = new GameObject("Second").AddComponent<Keeper>();
        // One frame carries out the second copy's destruction and gives Start its chance to run,
        // which the rejected copy must not take.
        Host.Step();

        Assert.Same(first, Keeper.Instance);
        Assert.True(second.IsDestroyed && second.GameObject.IsDestroyed);
        Assert.False(second.Woke);
        Assert.Equal(0, second.StartCount);

        // The next scene brings its own Keeper, so loading it tests both survival of the first and
        // removal of a newcomer.
        SceneManager.Register("Next", () => new GameObject("Other").AddComponent<Keeper>());
        SceneManager.LoadSceneNow("Next");
        Host.Step();

        Assert.True(first.IsAlive() && first.GameObject.SurvivesSceneChanges);
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(1, first.StartCount);
        Assert.Null(Objects.Find("Other"));
    }

    [Fact]
    public void Destroyed_persistent_instance_is_not_returned_and_a_new_copy_takes_over()
    {
        var first = new GameObject("First").AddComponent<Keeper>();
        Objects.DestroyImmediate(first.GameObject);

        // No frame has passed since the destruction, so Instance must notice a dead object by
        // itself.
        Assert.Null(Keeper.Instance);
        var next = new GameObject("Next").AddComponent<Keeper>();
        Assert.Same(next, Keeper.Instance);
        Assert.True(next.Woke);
    }

    [Fact]
    public void Scene_singleton_is_found_in_the_scene_and_looked_up_again_once_destroyed()
    {
        // A lookup that finds nothing must not be remembered, or the component added next would be
        // missed.
        Assert.Null(Controller.Instance);

        var first = new GameObject("First").AddComponent<Controller>();
        Assert.Same(first, Controller.Instance);

        Objects.DestroyImmediate(first.GameObject);
        Assert.Null(Controller.Instance);
        var second = new GameObject("Second").AddComponent<Controller>();
        Assert.Same(second, Controller.Instance);
    }
}
