/*
 * Fixes the order in which the engine calls component hooks while scenes load, run frames and
 * unload, and while objects are activated, created or destroyed. NewEngine registers a scene whose
 * builder attaches Recorder components through Add; they write their hooks to one shared journal,
 * which the tests compare with an exact sequence. Other tests cover persistent objects, tag
 * lookup, deferred loads, templates and exceptions thrown by hooks. Loading happens inside
 * NewEngine, so the journal already holds create and enable entries when a test receives it.
 */
namespace Busline.Engine.Tests.Core;

public class LifecycleTests
{
    private const double Frame = 1.0 / 60.0;

    private static void RunFrames(GameEngine engine, int n)
    {
        for (var i = 0; i < n; i++)
        {
            engine.RunFrame(Frame);
        }
    }

    /// <summary>
    /// The built scene gets index 0 and the empty scene "other" index 1, which gives tests
    /// something to switch to. Hook exceptions are rethrown so that they fail the test.
    /// </summary>
    private static (GameEngine Engine, List<string> Journal) NewEngine(Action<Scene, List<string>> build)
    {
        var journal = new List<string>();
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        engine.Scenes.Register("test", s => build(s, journal));
        engine.Scenes.Register("other", _ => { });
        engine.Scenes.Load(0);
        return (engine, journal);
    }

    /// <summary>
    /// A component attached to an active object during a frame gets its create hook at once, so a
    /// label or journal set afterwards would miss those first entries.
    /// </summary>
    private static Recorder Add(SceneObject obj, string label, List<string> journal, bool enabled = true)
    {
        // Fields first, as scene content sets them, then attach.
        var r = new Recorder { Label = label, Journal = journal, Enabled = enabled };
        return obj.AddComponent(r);
    }

    [Fact]
    public void SceneLoadRunsCreateAndEnableForActiveObjectsOnlyThenStartBeforeFirstFrame()
    {
        var (engine, journal) = NewEngine((s, j) =>
        {
            var a = s.CreateObject("a");
            Add(a, "A", j);
            Add(a, "Aoff", j, enabled: false);
            var hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            // The child is active itself but sits under an inactive parent, so its component gets
            // no hook at all, not even create.
            Add(hidden.CreateChild("child"), "H", j);
        });

        // A disabled component on an active object is still created; it only misses enable, and
        // later start and the frame hooks.
        Assert.Equal(new[] { "A.create", "A.enable", "Aoff.create" }, journal);
        journal.Clear();
        engine.RunFrame(Frame);
        Assert.Equal(new[] { "A.start", "A.frame1", "A.late1" }, journal);
    }

    [Fact]
    public void ActivatingLaterCreatesEnablesAndStartsOnce()
    {
        SceneObject hidden = null!;
        var (engine, journal) = NewEngine((s, j) =>
        {
            hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            Add(hidden, "H", j);
        });

        engine.RunFrame(Frame);
        Assert.Empty(journal);
        // Create and enable run inside this call, while start waits for the next frame.
        hidden.SetActive(true);
        Assert.Equal(new[] { "H.create", "H.enable" }, journal);
        engine.RunFrame(Frame);
        // Toggling a started object repeats only disable and enable; create and start must not
        // appear again in frame 3.
        hidden.SetActive(false);
        hidden.SetActive(true);
        engine.RunFrame(Frame);
        Assert.Equal(
            new[] { "H.create", "H.enable", "H.start", "H.frame2", "H.late2", "H.disable", "H.enable", "H.frame3", "H.late3" },
            journal);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameHooksAndStartsWhenFirstEnabled()
    {
        Recorder off = null!;
        var (engine, journal) = NewEngine((s, j) => off = Add(s.CreateObject("o"), "O", j, enabled: false));
        RunFrames(engine, 2);
        Assert.Equal(new[] { "O.create" }, journal);
        // Create already ran at load, so enabling adds only enable now and start in the next
        // frame.
        off.Enabled = true;
        engine.RunFrame(Frame);
        Assert.Equal(new[] { "O.create", "O.enable", "O.start", "O.frame3", "O.late3" }, journal);
    }

    [Fact]
    public void ComponentsCreatedDuringHooksNeitherSkipNorRepeatAnyone()
    {
        var (engine, journal) = NewEngine((s, j) =>
        {
            var a = Add(s.CreateObject("a"), "A", j);
            Add(s.CreateObject("b"), "B", j);
            a.OnFrameAction = self =>
            {
                // Limits the creation to the first frame; otherwise a new object would appear in
                // every frame.
                if (self.Time.FrameCount == 1)
                {
                    Add(self.SceneObject.Scene.CreateObject("new"), "N", j);
                }
            };
            // Can be set after attaching because start hooks wait for the first frame.
            a.OnStartAction = self => Add(self.SceneObject.Scene.CreateObject("fromStart"), "S", j);
        });

        RunFrames(engine, 2);
        // S is created during A's start and is started in the same start pass; N is created during a
        // frame hook and starts next frame. Everyone's frame hook runs exactly once per frame.
        Assert.Equal(
            new[]
            {
                "A.start", "S.create", "S.enable", "B.start", "S.start",
                "A.frame1", "N.create", "N.enable", "B.frame1", "S.frame1",
                "A.late1", "B.late1", "S.late1",
                "N.start", "A.frame2", "B.frame2", "S.frame2", "N.frame2",
                "A.late2", "B.late2", "S.late2", "N.late2",
            },
            journal.Where(x => !x.StartsWith("A.create") && !x.StartsWith("A.enable") && !x.StartsWith("B.c") && !x.StartsWith("B.e")).ToArray());
    }

    [Fact]
    public void DestroyDuringFrameWaitsForThePhaseEndThenRunsDisableAndDestroyOnce()
    {
        SceneObject b = null!;
        var (engine, journal) = NewEngine((s, j) =>
        {
            var a = Add(s.CreateObject("a"), "A", j);
            b = s.CreateObject("b");
            Add(b, "B", j);
            a.OnFrameAction = self =>
            {
                if (self.Time.FrameCount == 2)
                {
                    // B comes after A in the frame pass and still gets its frame 2 hook, because
                    // destruction waits until that pass is over. It then runs before the late
                    // pass, so B has no late2 entry. The second call must not cause a second
                    // disable or destroy.
                    b.Destroy();
                    b.Destroy();
                }
            };
        });

        RunFrames(engine, 3);
        var tail = journal.SkipWhile(x => x != "A.frame2").ToList();
        Assert.Equal(new[] { "A.frame2", "B.frame2", "B.disable", "B.destroy", "A.late2", "A.frame3", "A.late3" }, tail);
        Assert.True(b.IsDestroyed);
        Assert.Null(engine.Scenes.Active.Find("b"));
    }

    [Fact]
    public void SceneUnloadRunsEveryDisableThenEveryDestroy()
    {
        var (engine, journal) = NewEngine((s, j) =>
        {
            Add(s.CreateObject("a"), "A", j);
            var b = s.CreateObject("b");
            Add(b, "B", j);
            // Created but never enabled, so at unload it gets destroy without disable.
            Add(b.CreateChild("c"), "C", j, enabled: false);
            var hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            // Never created, since its object was inactive throughout, so unloading gives it
            // neither hook.
            Add(hidden, "H", j);
        });
        engine.RunFrame(Frame);
        journal.Clear();

        engine.Scenes.Load("other");

        // All disables come first, so a disable hook can still reach other components before any
        // of them is destroyed.
        Assert.Equal(new[] { "A.disable", "B.disable", "A.destroy", "B.destroy", "C.destroy" }, journal);
        Assert.Equal("other", engine.Scenes.Active.Name);
    }

    /// <summary>
    /// Subscribes on enable and unsubscribes on disable. The event is static and outlives the
    /// scene, so a missing disable hook would leave a dead component subscribed.
    /// </summary>
    private sealed class StaticEventListener : Component
    {
        public static event Action? Ping;

        public int Heard { get; private set; }

        /// <summary>
        /// An event without handlers is null, hence the fallback to 0.
        /// </summary>
        public static int HandlerCount => Ping?.GetInvocationList().Length ?? 0;

        public static void Raise() => Ping?.Invoke();

        protected internal override void OnEnabled() => Ping += Hear;

        protected internal override void OnDisabled() => Ping -= Hear;

        private void Hear() => Heard++;
    }

    [Fact]
    public void HandlersAttachedToStaticEventsAreDetachedWhenTheSceneUnloads()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        StaticEventListener listener = null!;
        engine.Scenes.Register("a", s => listener = s.CreateObject("l").AddComponent<StaticEventListener>());
        engine.Scenes.Register("b", _ => { });
        engine.Scenes.Load("a");
        // Counts are compared relative to this value, because a static event may hold handlers
        // from elsewhere.
        var before = StaticEventListener.HandlerCount;
        Assert.True(before >= 1);
        engine.Scenes.Load("b");
        Assert.Equal(before - 1, StaticEventListener.HandlerCount);
        StaticEventListener.Raise();
        Assert.Equal(0, listener.Heard);
    }

    [Fact]
    public void PersistentObjectsSurviveLoadsAndTagLookupFindsFirstActive()
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var journal = new List<string>();
        engine.Scenes.Register("a", s =>
        {
            var keep = s.CreateObject("keep");
            keep.Tag = "Player";
            Add(keep, "K", journal);
            // Moves the object out of reach of the next load; the other object tagged in this
            // scene goes away with it.
            engine.Scenes.KeepAcrossLoads(keep);
            var inactive = s.CreateObject("inactivePlayer");
            inactive.Tag = "Player";
            inactive.SetActive(false);
        });
        engine.Scenes.Register("b", s => s.CreateObject("fresh").Tag = "Player");
        engine.Scenes.Load(0);
        engine.Scenes.Load(1);

        Assert.DoesNotContain("K.destroy", journal);
        // Both keep and fresh carry the tag now, and the persistent object is found first.
        Assert.Equal("keep", engine.FindWithTag("Player")!.Name);
        engine.Scenes.Find("keep")!.SetActive(false);
        // Lookup skips inactive objects, so the tag now leads to the new scene's object.
        Assert.Equal("fresh", engine.FindWithTag("Player")!.Name);
        Assert.Null(engine.FindWithTag("nobody"));
    }

    [Fact]
    public void LoadLaterReplacesTheSceneBeforeTheNextFrameAndBuildListAddressesByIndexAndName()
    {
        var (engine, _) = NewEngine((_, _) => { });
        Assert.Equal(1, engine.Scenes.IndexOf("other"));
        Assert.Equal(-1, engine.Scenes.IndexOf("missing"));
        var op = engine.Scenes.LoadLater("other");
        // Only a request so far: the old scene stays active until the next RunFrame carries out
        // the switch.
        Assert.Equal("test", engine.Scenes.Active.Name);
        Assert.False(op.IsDone);
        engine.RunFrame(Frame);
        Assert.True(op.IsDone);
        Assert.Equal("other", engine.Scenes.Active.Name);
        // An index outside the build list leaves the active scene in place and throws nothing.
        engine.Scenes.Load(99);
        Assert.Equal("other", engine.Scenes.Active.Name);
    }

    [Fact]
    public void TemplatesRunHooksAfterTheBuilderSetFields()
    {
        var (engine, journal) = NewEngine((_, _) => { });
        // Here the component is attached before its fields are set. The expected entries carry
        // label T in the shared journal, so the hooks must wait until the builder has returned.
        engine.Scenes.RegisterTemplate("thing", (scene, parent) =>
        {
            var o = scene.CreateObject("thing", parent);
            var r = o.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "T";
            return o;
        });
        var made = engine.Scenes.Instantiate("thing");
        Assert.NotNull(made);
        Assert.Equal(new[] { "T.create", "T.enable" }, journal);
        Assert.Null(engine.Scenes.Instantiate("missing"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void HookExceptionsAreLoggedAndTheFrameGoesOnUnlessRethrowIsAsked()
    {
        // Default options, unlike the other tests, so a hook exception goes to the log.
        var engine = new GameEngine();
        var journal = new List<string>();
        engine.Scenes.Register("s", s =>
        {
            s.CreateObject("t").AddComponent<Thrower>();
            // Attached after the thrower, so its frame1 entry proves that the pass continued past
            // the exception.
            Add(s.CreateObject("r"), "R", journal);
        });
        engine.Scenes.Load(0);
        engine.RunFrame(Frame);
        Assert.Contains("R.frame1", journal);
        Assert.Contains(engine.Log.Lines, l => l.Contains("boom"));

        var strict = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        strict.Scenes.Register("s", s => s.CreateObject("t").AddComponent<Thrower>());
        strict.Scenes.Load(0);
        // Assert.Throws wants the exact type, so the InvalidOperationException must arrive as a
        // HookException.
        Assert.Throws<HookException>(() => strict.RunFrame(Frame));
    }
}
