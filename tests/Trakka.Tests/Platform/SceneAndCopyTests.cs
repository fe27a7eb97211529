/*
 * Checks how the engine copies object trees, changes scenes and finds objects, using live objects
 * built in each test. Scene changes come in two forms: LoadSceneNow takes effect within the call,
 * while LoadScene and LoadSceneAsync only ask for a change that a later Host step carries out.
 * Scenes must be registered by name before they can be loaded. The small component and asset types
 * exist only to give the copying and the searches something to work on.
 */
using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Tests.Platform;

public sealed class SceneAndCopyTests : EngineTest
{
    /// <summary>
    /// Deriving from Asset is what makes the copy keep the same instance, unlike the plain
    /// serializable class below, which is duplicated.
    /// </summary>
    sealed class SharedMesh : Asset
    {
    }

    [Serializable]
    sealed class Tuning
    {
        public float Grip = 1f;
    }

    sealed class Wheel : Component
    {
        public float Radius;
    }

    /// <summary>
    /// Each field is one case for the copier: references inside and outside the copied tree, an
    /// asset, a list, an array, a nested value object and a field left out of copying.
    /// </summary>
    sealed class Car : Component
    {
        public Wheel? Front;
        public Transform? Seat;
        public GameObject? Outside;
        public SharedMesh? Mesh;
        public List<Wheel> Wheels = [];
        public Wheel[] WheelArray = [];
        public Tuning Tuning = new();
        [NonSerialized] public int RuntimeCounter;
        /// <summary>
        /// Starts at -1 so that "never woke" differs from 0, which would mean Awake ran before the
        /// wheel list was filled.
        /// </summary>
        public int AwokeWithWheels = -1;

        protected override void Awake() => AwokeWithWheels = Wheels.Count;
    }

    [Fact]
    public void Instantiate_redirects_references_inside_the_copy_and_shares_assets()
    {
        var outside = new GameObject("track");
        var template = GameObject.CreateTemplate("Car");
        var car = template.AddComponent<Car>();
        var wheelObject = new GameObject("Wheel", template.Transform);
        var wheel = wheelObject.AddComponent<Wheel>();
        wheel.Radius = 0.35f;
        var seat = new GameObject("Seat", template.Transform);
        car.Front = wheel;
        car.Seat = seat.Transform;
        car.Outside = outside;
        car.Mesh = new SharedMesh();
        car.Wheels.Add(wheel);
        car.WheelArray = [wheel];
        car.Tuning.Grip = 1.4f;
        car.RuntimeCounter = 7;

        var copy = Objects.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copiedCar = copy.GetComponent<Car>()!;
        var copiedWheel = copy.Transform.Find("Wheel")!.GameObject.GetComponent<Wheel>()!;

        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The template's wheel was assigned, yet the copy must point to its own wheel; a plain
        // field copy would leave both cars sharing one.
        Assert.Same(copiedWheel, copiedCar.Front);
        Assert.Same(copy.Transform.Find("Seat"), copiedCar.Seat);
        Assert.Same(outside, copiedCar.Outside);
        Assert.Same(car.Mesh, copiedCar.Mesh);
        Assert.NotSame(car.Wheels, copiedCar.Wheels);
        Assert.Same(copiedWheel, Assert.Single(copiedCar.Wheels));
        Assert.Same(copiedWheel, Assert.Single(copiedCar.WheelArray));
        Assert.NotSame(car.Tuning, copiedCar.Tuning);
        Assert.Equal(1.4f, copiedCar.Tuning.Grip);
        // The template holds 7, but the field is marked NonSerialized, so the copy keeps the
        // default of a fresh component.
        Assert.Equal(0, copiedCar.RuntimeCounter);
        Assert.Equal(0.35f, copiedWheel.Radius);
        // Fields are in place before the copy wakes; the template itself never wakes.
        Assert.Equal(1, copiedCar.AwokeWithWheels);
        Assert.Equal(-1, car.AwokeWithWheels);
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void Objects_marked_to_survive_stay_through_a_scene_load_and_the_rest_go()
    {
        SceneManager.Register("A", () => new GameObject("from A"));
        SceneManager.Register("B", () => new GameObject("from B"));
        SceneManager.LoadSceneNow("A");
        var keeper = new GameObject("keeper");
        keeper.DontDestroyOnLoad();
        // The child is attached after the keeper was marked, and is never marked itself, so it
        // survives only by belonging to the keeper's tree.
        var child = new GameObject("keeper child", keeper.Transform);
        var fromA = Objects.Find("from A")!;

        SceneManager.LoadScene("B");
        // The request alone changes nothing: A stays active until the step, which lets code that
        // asks for a load finish its frame in the old scene.
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Host.Step();

        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.True(fromA.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.NotNull(Objects.Find("from B"));
        Assert.Same(keeper, Objects.Find("keeper"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_reported_and_changes_nothing()
    {
        SceneManager.Register("A", () => new GameObject("from A"));
        SceneManager.LoadSceneNow("A");
        SceneManager.LoadScene("Nowhere");
        Host.Step();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Contains(Messages(Trakka.Platform.Foundation.LogLevel.Error), m => m.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void An_asynchronous_load_reports_real_progress_and_holds_at_0_9_until_activation()
    {
        using var release = new SemaphoreSlim(0);
        SceneManager.Register<string>(
            "Heavy",
            progress =>
            {
                // Reported progress is scaled into the range below 0.9, so 0.5 shows as 0.5 × 0.9
                // = 0.45.
                progress.Report(0.5f);
                // Holds the preparation at its midpoint until the test has seen 0.45; the time
                // limit keeps a failed test from blocking the worker for good.
                release.Wait(TimeSpan.FromSeconds(10));
                return "prepared";
            },
            data => new GameObject("built from " + data));

        var operation = SceneManager.LoadSceneAsync("Heavy");
        // Must be turned off before any Host step, since a step may activate the scene once its
        // data is ready.
        operation.AllowSceneActivation = false;
        Assert.True(SpinWait.SpinUntil(() => operation.Progress >= 0.45f, TimeSpan.FromSeconds(10)));
        Assert.Equal(0.45f, operation.Progress, 3);
        release.Release();
        Assert.True(SpinWait.SpinUntil(() => operation.Progress >= 0.9f, TimeSpan.FromSeconds(10)));
        // The data is ready by now, so these frames show that only the activation flag holds the
        // scene back.
        Host.Run(5);
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.NotEqual("Heavy", SceneManager.ActiveScene.Name);

        operation.AllowSceneActivation = true;
        Host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Heavy", SceneManager.ActiveScene.Name);
        Assert.NotNull(Objects.Find("built from prepared"));
    }

    sealed class Marker : Component
    {
    }

    [Fact]
    public void Finding_goes_by_scene_order_and_skips_inactive_objects()
    {
        var first = new GameObject("first");
        var nested = new GameObject("nested", first.Transform) { Tag = "Player" };
        var nestedMarker = nested.AddComponent<Marker>();
        var second = new GameObject("second") { Tag = "Player" };
        var secondMarker = second.AddComponent<Marker>();

        // The order is depth first: the child of the first root comes before the second root,
        // though it is not a root itself.
        Assert.Same(nestedMarker, Objects.FindFirst<Marker>());
        Assert.Equal([nestedMarker, secondMarker], Objects.FindAll<Marker>());
        Assert.Same(nested, Objects.FindWithTag("Player"));
        Assert.Equal([nested, second], Objects.FindAllWithTag("Player"));
        Assert.Same(nested, Objects.Find("first/nested"));

        // Switching off the parent also hides the nested object, which was not switched off
        // itself, from each search that does not ask for inactive objects.
        first.SetActive(false);
        Assert.Same(secondMarker, Objects.FindFirst<Marker>());
        Assert.Same(nestedMarker, Objects.FindFirst<Marker>(includeInactive: true));
        Assert.Null(Objects.Find("nested"));
        Assert.Same(second, Objects.FindWithTag("Player"));
    }
}
