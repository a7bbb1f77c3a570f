/*
 * Checks that loading a scene keeps the marked objects working and clears the rest out of the
 * engine's systems. The constructor builds a kept toolkit with collider, music and menu beside an
 * ordinary scene that occupies as many systems as it can. The theory then starts the load from
 * different points in and around a frame, with BuildNext making the new floor and walker, and
 * inspects each system. A second test checks that registered templates outlive the load and can be
 * copied afterwards.
 */
using System.Numerics;
using CouchMonsters.Engine.Tests.Physics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>Loading a scene keeps the objects marked to survive, with all they carry, and leaves nothing of the rest in any system.</summary>
public class SceneLoadTests : WorldScene
{
    public enum LoadFrom { OutsideAFrame, Update, ButtonClick, TriggerHook, TweenCallback, DelayedCall }

    /// <summary>
    /// Far from the other objects, so a ray sent here can only meet the kept box.
    /// </summary>
    private static readonly Vector3 KeptPlace = new(0, 0, -30);
    private static readonly Vector3 NewFloorAt = new(100, 0, 0);

    private readonly Button _keptButton;
    private readonly AudioSource _keptMusic;
    private readonly BoxCollider _keptBox;
    private readonly Camera _portrait;
    private int _keptClicks;
    private bool _tweenDone;
    /// <summary>
    /// Null until BuildNext has run, so it also proves that the new scene was built.
    /// </summary>
    private NavAgent? _newWalker;

    public SceneLoadTests()
    {
        var toolkit = new SceneObject("Toolkit");
        toolkit.Transform.Position = KeptPlace;
        toolkit.KeepAcrossLoads();
        _keptBox = toolkit.AddComponent<BoxCollider>();
        _keptMusic = toolkit.AddComponent<AudioSource>();
        _keptMusic.Clip = Cry;
        _keptMusic.Loop = true;
        var menus = new SceneObject("Menus", toolkit.Transform);
        menus.AddComponent<UIRect>();
        // Puts the kept menu above the scene's own canvas, so taps at the centre reach the Shop
        // button and not Fight.
        menus.AddComponent<Canvas>().SortOrder = 10;
        _keptButton = MakeButton("Shop", menus.Transform);
        _keptButton.OnClick.AddListener(() => _keptClicks++);

        var creature = Creature("Mon", new Vector3(2, 0, 2));
        creature.GetComponent<Parts>()!.Voice!.Play();
        creature.AddComponent<Outline>();
        creature.AddComponent<AudioListener>();
        creature.AddComponent<HookFailureTests.Heartbeat>();
        // Ten frames cover about 0.17 s of the two, so the tween is unfinished at the load and the
        // creature is still inside the zone.
        creature.Transform.TweenPosition(new Vector3(2, 0, 6), 2f).OnComplete(() => _tweenDone = true);
        PhysicsScene.Box("Zone", new Vector3(2, 0, 2), new Vector3(3, 3, 3), trigger: true);
        Walker("Walker", new Vector3(-4, 0, -4)).SetDestination(new Vector3(-4, 0, 10));
        MakeButton("Fight");
        new SceneObject("Sun").AddComponent<Light>();
        new SceneObject("Eye").AddComponent<Camera>();
        _portrait = new SceneObject("Portrait").AddComponent<Camera>();
        // Disabled, so that it is drawn only on request through RenderOnce.
        _portrait.Enabled = false;
        _keptMusic.Play();
        Step(10);
    }

    [Theory]
    [InlineData(LoadFrom.OutsideAFrame)]
    [InlineData(LoadFrom.Update)]
    [InlineData(LoadFrom.ButtonClick)]
    [InlineData(LoadFrom.TriggerHook)]
    [InlineData(LoadFrom.TweenCallback)]
    [InlineData(LoadFrom.DelayedCall)]
    public void KeptObjectsSurviveWithTheirPartsAndNothingElseStaysInAnySystem(LoadFrom from)
    {
        // The kept box, the creature and the zone. These counts prove that there is something to
        // clear, so the zeros further down mean something.
        Assert.Equal(3, World.ColliderCount);
        Assert.Equal(1, World.TriggerPairCount);
        Assert.Equal(2, Runtime.Audio.PlayingVoices);
        Assert.Equal(2, Runtime.UI.Canvases.Count);
        // Leaves a render request waiting, which the load must drop along with its camera.
        _portrait.RenderOnce();

        switch (from)
        {
            case LoadFrom.OutsideAFrame:
                Runtime.LoadScene(BuildNext);
                break;
            case LoadFrom.Update:
                new SceneObject("Loader").AddComponent<LoadOnUpdate>().Build = BuildNext;
                Step();
                break;
            case LoadFrom.ButtonClick:
                _keptButton.OnClick.AddListener(() => Runtime.LoadScene(BuildNext));
                Pointer.Tap(ScreenCentre);
                Assert.Equal(1, _keptClicks);
                break;
            case LoadFrom.TriggerHook:
                var door = PhysicsScene.Box("WayHome", new Vector3(8, 0, 8), new Vector3(2, 2, 2), trigger: true);
                door.SceneObject.AddComponent<LoadOnEnter>().Build = BuildNext;
                // Created on top of the door after the loader is attached, so the next frame
                // raises the enter hook.
                Creature("Player", new Vector3(8, 0, 8));
                Step();
                break;
            case LoadFrom.TweenCallback:
                // The load destroys the creature from inside its own tween's callback. At 0.1 s,
                // or six frames, the tween ends well within the ten that follow.
                Runtime.FindFirst<Parts>()!.Transform.TweenScale(2f, 0.1f).OnComplete(() => Runtime.LoadScene(BuildNext));
                Step(10);
                break;
            default:
                // Scheduled on the kept button, so the object that owns the call outlives the load
                // it starts.
                _keptButton.CallLater(0.1f, () => Runtime.LoadScene(BuildNext));
                Step(10);
                break;
        }
        Step();

        Assert.Equal(1, World.ColliderCount);
        Assert.Equal(0, World.BodyCount);
        Assert.Equal(0, World.TriggerPairCount);
        Assert.True(RayHits(KeptPlace, _keptBox));
        Assert.Empty(Render.Renderers);
        Assert.Empty(Render.Cameras);
        Assert.Empty(Render.Lights);
        Assert.Empty(Render.RenderRequests);
        Assert.Empty(OutlineList.Of(Runtime).Items);
        Assert.Equal(0, ParticleSimulation.For(Runtime).Count);
        Assert.Equal(0, AnimatorSystem.For(Runtime).Count);
        // The creature's Heartbeat and, in the Update case, the loader must both be gone from the
        // update list.
        Assert.Equal(0, Runtime.Lifecycle.UpdateCount);
        // The only listener sat on the creature, which was not kept.
        Assert.Null(Runtime.Audio.Listener);
        Assert.Equal(0, Runtime.Tweens.RunningCount);
        Assert.Equal(1, Runtime.Audio.PlayingVoices);
        Assert.True(_keptMusic.IsPlaying);
        var canvas = Assert.Single(Runtime.UI.Canvases);
        Assert.Same(_keptButton.GetComponentInParent<Canvas>(), canvas);
        Assert.NotNull(_newWalker);
        Assert.Same(_newWalker, Assert.Single(Runtime.FindAll<NavAgent>()));
        Assert.Equal(1, NavigationSystem.For(Runtime).AgentCount);
        // The old floor must be gone. The new one reaches from 90 to 110 on the x axis, far from
        // this point.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), 1f, out _));

        int clicks = _keptClicks;
        // In the ButtonClick case the loading listener is still on this button, so the tap loads
        // once more. The lines below therefore read _newWalker from its field, which then holds
        // the latest walker.
        Pointer.Tap(ScreenCentre);
        Assert.Equal(clicks + 1, _keptClicks);
        // Five units from the centre is still on the floor, which extends ten each way.
        Assert.True(_newWalker!.SetDestination(NewFloorAt + new Vector3(0, 0, 5)));
        RunUntil(() => _newWalker.HasPath && _newWalker.RemainingDistance < 0.05f, 300);
        Assert.False(_tweenDone);
    }

    [Fact]
    public void RegisteredTemplatesOutliveALoadAndTheirCopiesWorkInTheNextScene()
    {
        Engine.Resources.Register("Monsters/Spark", Creature("Spark", new Vector3(50, 0, 50), template: true));
        Runtime.LoadScene(BuildNext);

        var template = Engine.Resources.LoadTemplate("Monsters/Spark");
        Assert.NotNull(template);
        var parts = EngineObject.Instantiate(template, NewFloorAt, Quaternion.Identity).GetComponent<Parts>()!;
        Step(30);
        Assert.True(RayHits(NewFloorAt, parts.Collider!));
        // A single renderer means that only the copy is drawn and the template itself stays out of
        // the scene.
        Assert.Same(parts.Renderer, Assert.Single(Render.Renderers));
        Assert.True(parts.Emitter!.ParticleCount > 0);
        Assert.Equal(1, parts.Beats);
    }

    private void BuildNext()
    {
        // The floor is placed before the walker, which needs a mesh to stand on.
        var floor = new SceneObject("NextFloor").AddComponent<NavMeshArea>();
        floor.Transform.Position = NewFloorAt;
        floor.Size = new Vector2(20f, 20f);
        _newWalker = Walker("NextWalker", NewFloorAt);
    }

    /// <summary>Loads the next scene when something enters its trigger.</summary>
    public sealed class LoadOnEnter : Behaviour
    {
        /// <summary>
        /// Set by the test after adding the component and before the frame in which the hook fires.
        /// </summary>
        public Action? Build;

        protected override void OnTriggerEnter(Collider other) => Runtime.LoadScene(Build);
    }

    /// <summary>Loads the next scene from its first update.</summary>
    public sealed class LoadOnUpdate : Behaviour
    {
        public Action? Build;

        /// <summary>
        /// Runs once only because the load destroys this object too; if it stayed, it would load
        /// again every frame.
        /// </summary>
        protected override void Update() => Runtime.LoadScene(Build);
    }
}
