/*
 * Fixes the order in which the engine calls a component's methods, from creation through frames to
 * destruction. Small components record or count their calls; a test steps the host, compares the
 * record and clears it before the next phase. Frame time is often set to 0.02, one fixed step, so
 * that the expected calls per frame can be listed exactly. The second test class builds its own
 * host to compare one that presents with one that does not.
 */
using Trakka.Platform.Core;

namespace Trakka.Tests.Platform;

public sealed class LifecycleTests : EngineTest
{
    // A plain (not serializable) class: copies of a recorder share it instead of copying it.
    sealed class CallLog : List<string>
    {
    }

    /// <summary>
    /// Writes each call as "id.moment" into a shared list, so one comparison checks both which
    /// calls came and in what order. With no list set it records nothing, which lets a test use it
    /// as a plain component.
    /// </summary>
    sealed class Recorder : Component
    {
        public CallLog? Calls;
        public string Id = "";

        void Add(string moment) => Calls?.Add($"{Id}.{moment}");

        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>
    /// Puts a recorder on a new child of go, so switching go on or off reaches it too. The list and
    /// id are set on the template and carried over to the copy, which is why the copy's Awake is
    /// already recorded. The copy is returned, not the template's recorder.
    /// </summary>
    static Recorder Attach(GameObject go, CallLog calls, string id)
    {
        // Awake runs inside AddComponent, before the fields can be set: record through a template instead.
        var template = GameObject.CreateTemplate(id);
        var recorder = template.AddComponent<Recorder>();
        recorder.Calls = calls;
        recorder.Id = id;
        var copy = Objects.Instantiate(template, go.Transform).GetComponent<Recorder>()!;
        return copy;
    }

    [Fact]
    public void Moments_run_in_frame_order_from_creation_to_destruction()
    {
        var calls = new CallLog();
        var root = new GameObject("root");
        var recorder = Attach(root, calls, "a");
        // Both calls happen during Instantiate, before any frame has run.
        Assert.Equal(["a.Awake", "a.OnEnable"], calls);

        // A frame of exactly one fixed step: step, then Start, Update, LateUpdate.
        Host.FrameTime = 0.02f;
        calls.Clear();
        Host.Step();
        // The frame that runs Start has no FixedUpdate for this component; fixed steps reach it
        // from the next frame on.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], calls);

        calls.Clear();
        Host.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], calls);

        calls.Clear();
        Objects.Destroy(recorder.GameObject);
        // Destroy only marks the object. It still gets its full next frame, and OnDisable and
        // OnDestroy follow after LateUpdate.
        Assert.False(recorder.IsDestroyed);
        Host.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], calls);
        Assert.True(recorder.IsDestroyed);

        calls.Clear();
        Host.Step();
        Assert.Empty(calls);
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_moments_until_enabled()
    {
        var calls = new CallLog();
        var root = new GameObject("root");
        var recorder = Attach(root, calls, "a");
        Host.FrameTime = 0.02f;

        recorder.Enabled = false;
        Host.Run(3);
        // Disabling takes effect at once. Start is missing because the component was disabled
        // before its first frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], calls);

        calls.Clear();
        recorder.Enabled = true;
        root.SetActive(false);
        Host.Run(2);
        // Each switch is reported as it happens, and no frame runs between the two, so Start is
        // still waiting.
        Assert.Equal(["a.OnEnable", "a.OnDisable"], calls);

        calls.Clear();
        root.SetActive(true);
        Host.Step();
        // Start comes with the first frame in which the component is active, however late that is.
        // Awake is not repeated.
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], calls);
    }

    [Fact]
    public void Components_of_an_inactive_object_wake_when_it_is_first_activated()
    {
        var calls = new CallLog();
        var template = GameObject.CreateTemplate("t");
        // The copy takes over the inactive state, so Instantiate alone must not wake its
        // components.
        template.SetActive(false);
        var recorder = template.AddComponent<Recorder>();
        recorder.Calls = calls;
        recorder.Id = "a";
        var copy = Objects.Instantiate(template);
        Assert.Empty(calls);
        copy.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_at_the_end_of_the_frame()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        Objects.Destroy(parent);
        // Until the frame ends, the children of a destroyed parent can still be found by name.
        Assert.Same(child, Objects.Find("child"));
        Host.Step();
        Assert.True(parent.IsDestroyed && child.IsDestroyed && grandchild.IsDestroyed);
        Assert.Null(Objects.Find("child"));
        Assert.DoesNotContain(parent, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void A_component_destroyed_alone_leaves_its_object()
    {
        var go = new GameObject("go");
        var recorder = go.AddComponent<Recorder>();
        Objects.Destroy(recorder);
        Host.Step();
        Assert.True(recorder.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
    }

    /// <summary>
    /// Steps are game time divided by 0.02. At half speed 60 frames of 1/60 s make 0.5 s, so 25
    /// steps. A frame of 0.25 s would need 12 steps but gets 5, so 4 frames give 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 60, 50)]    // 50 steps per second of game time at any frame rate
    [InlineData(1f, 0.1f, 10, 50)]
    [InlineData(0.5f, 1f / 60f, 60, 25)]
    [InlineData(0f, 1f / 60f, 60, 0)]      // paused: no step at all
    [InlineData(1f, 0.25f, 4, 20)]         // a slow frame runs at most 5 steps
    public void Fixed_steps_follow_game_time(float timeScale, float frameTime, int frames, int expectedSteps)
    {
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        // The first frame is run before counting starts, so the counter has had its Start and the
        // baseline leaves out steps from that frame.
        Host.Step();
        var before = counter.Steps;
        Time.TimeScale = timeScale;
        Host.FrameTime = frameTime;
        Host.Run(frames);
        Assert.Equal(expectedSteps, counter.Steps - before);
    }

    sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate()
        {
            Steps++;
            // During a fixed step DeltaTime reads as the fixed step, not as the length of the
            // frame.
            Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime);
        }
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var counter = new GameObject("good").AddComponent<StepCounter>();
        Host.FrameTime = 0.02f;
        Host.Run(3);
        // Three frames give at least two steps, as a component's first frame may have none. The
        // counter was created after the thrower, so it shows that later components still run.
        Assert.True(counter.Steps >= 2);
        Assert.Contains(Messages(Trakka.Platform.Foundation.LogLevel.Error), m => m.Contains("broken on purpose", StringComparison.Ordinal));
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}

/// <summary>A headless host that presents nothing: the work that only serves what is seen or heard is left out, the rest runs.</summary>
public sealed class PresentingNothingTests
{
    /// <summary>
    /// The control: it counts the same calls as Pose but lacks the IPresentationOnly mark, so any
    /// difference between the two comes from that mark.
    /// </summary>
    sealed class Counter : Component
    {
        public int Updates, LateUpdates, FixedUpdates;

        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
        protected override void FixedUpdate() => FixedUpdates++;
    }

    sealed class Pose : Component, IPresentationOnly
    {
        public int Updates, LateUpdates, FixedUpdates;

        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
        protected override void FixedUpdate() => FixedUpdates++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Presentation_only_components_get_their_frames_only_when_the_host_presents(bool presents)
    {
        // The host is built here because whether it presents is chosen at construction. A frame of
        // 0.02 s matches one fixed step.
        using var host = new HeadlessHost(0.02f, presents);
        var go = new GameObject("Racer");
        var rules = go.AddComponent<Counter>();
        var pose = go.AddComponent<Pose>();
        var source = go.AddComponent<Trakka.Platform.Audio.AudioSource>();
        source.Clip = Trakka.Platform.Audio.AudioClip.Generate("tone", 1f, _ => 0.5f);

        var emitter = new GameObject("Dust").AddComponent<Trakka.Platform.Rendering.ParticleEmitter>();
        // Automatic emission is off, so the particle count comes from the Emit call alone.
        emitter.EmissionEnabled = false;
        host.Run(10);
        source.Play();
        // A skid's dust: kept (and its room made, mid-race) only where it will be drawn.
        emitter.Emit(3);

        Assert.Equal(presents, Application.Presents);
        // Nine of ten frames is the lower bound, which leaves room for a first frame without a
        // fixed step.
        Assert.True(rules.Updates >= 9 && rules.LateUpdates == rules.Updates && rules.FixedUpdates >= 9);
        Assert.Equal(presents ? (rules.Updates, rules.LateUpdates) : (0, 0), (pose.Updates, pose.LateUpdates));
        // Fixed steps are not withheld from presentation-only components; just Update and
        // LateUpdate are.
        Assert.Equal(rules.FixedUpdates, pose.FixedUpdates);
        // Play is called in both cases, but a host that presents nothing leaves the source not
        // playing.
        Assert.Equal(presents, source.IsPlaying);
        Assert.Equal(presents ? 3 : 0, emitter.ParticleCount);
    }
}
