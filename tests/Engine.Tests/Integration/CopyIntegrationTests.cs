/*
 * Instantiates templates that carry engine components and checks that the copies work in physics,
 * rendering, particles, animation, audio, navigation and UI while the templates stay out of them.
 * Most tests build a template, copy it to a place, step the world and compare the copy with its
 * template. The small behaviours act from Awake, OnEnable, OnDisable or a trigger hook, and for
 * the audio ones the order of components on the object decides whether the sound plays. LogCapture
 * catches the warning that a refused sound leaves behind.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>Copies of templates that carry engine components join each system at the copy's place; the template joins none.</summary>
public class CopyIntegrationTests : WorldScene
{
    /// <summary>
    /// The two places lie far apart, so a hit at one is not mistaken for a collider at the other.
    /// </summary>
    private static readonly Vector3 TemplatePlace = new(-10, 0, -10);
    private static readonly Vector3 CopyPlace = new(5, 0, 5);

    [Fact]
    public void ACopiedCreatureJoinsPhysicsRenderingAnimationParticlesAndAudioAndItsTemplateDoesNot()
    {
        var template = Creature("Mon", TemplatePlace, template: true);
        var templateParts = template.GetComponent<Parts>()!;
        // The step gives the template a chance to join a system before the counts are read.
        Step();
        Assert.Equal(0, World.ColliderCount);
        Assert.Empty(Render.Renderers);

        var copy = EngineObject.Instantiate(template, CopyPlace, Quaternion.Identity);
        var parts = copy.GetComponent<Parts>()!;

        // References inside the copy point into it.
        Assert.Same(copy.Transform.Find("Arm"), parts.Arm);
        Assert.Same(copy.GetComponent<SphereCollider>(), parts.Collider);
        Assert.Same(copy.GetComponent<Rigidbody>(), parts.Body);
        Assert.Same(copy.Transform.Find("Sparkles")!.SceneObject.GetComponent<ParticleEmitter>(), parts.Emitter);
        Assert.Same(copy.GetComponent<AudioSource>(), parts.Voice);

        // Physics: in the world at the copy's place, riding on the copy's body.
        Assert.Equal(1, World.ColliderCount);
        Assert.Equal(1, World.BodyCount);
        Assert.Same(parts.Body, parts.Collider!.AttachedRigidbody);
        Assert.True(RayHits(CopyPlace, parts.Collider));
        Assert.False(RayHitsAnything(TemplatePlace));

        // Rendering: one renderer drawn, sharing the template's material.
        Assert.Single(Render.Renderers);
        Assert.Same(parts.Renderer, Render.Renderers[0]);
        Assert.Same(Skin, parts.Renderer!.SharedMaterial);
        var second = EngineObject.Instantiate(template, CopyPlace + Vector3.UnitX, Quaternion.Identity).GetComponent<Parts>()!;
        // Reading Material gives this renderer a material of its own, so the blue doesn't reach
        // Skin; SharedMaterial would have handed out the common one.
        second.Renderer!.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, Skin.Color);
        Assert.Same(Skin, parts.Renderer.SharedMaterial);
        Assert.Same(Skin, templateParts.Renderer!.SharedMaterial);
        // Removed at once so that the first copy is alone in the later checks.
        EngineObject.DestroyImmediate(second.SceneObject);

        // Particles: plays on awake.
        Assert.True(parts.Emitter!.IsPlaying);
        // Half a second of frames, enough for particles to appear, the arm to swing to between 30
        // and 60 degrees and one beat to be called.
        Step(30);
        Assert.True(parts.Emitter.ParticleCount > 0);
        Assert.Equal(0, templateParts.Emitter!.ParticleCount);
        Assert.False(templateParts.Emitter.IsPlaying);

        // Animation: same controller, drives the copy's arm, calls the copy's handler.
        Assert.Same(Swing, parts.Animator!.Controller);
        Assert.Equal("Swing", parts.Animator.CurrentStateName);
        Assert.InRange(parts.Arm!.LocalEulerAngles.X, 30f, 60f);
        Assert.Equal(0f, templateParts.Arm!.LocalEulerAngles.X, 3);
        Assert.Equal(1, parts.Beats);
        Assert.Equal(0, templateParts.Beats);

        // Audio: the copy plays, the template cannot.
        parts.Voice!.Play();
        // Captured from here, after the copy's Play, so the single warning comes from the
        // template's attempt.
        using var log = new LogCapture();
        templateParts.Voice!.Play();
        Step();
        Assert.True(parts.Voice.IsPlaying);
        Assert.False(templateParts.Voice.IsPlaying);
        Assert.Equal(1, Runtime.Audio.PlayingVoices);
        Assert.Single(log.Lines(LogLevel.Warning, "'Mon'"));
    }

    [Fact]
    public void ACopySpawnedFromATriggerHookJoinsTheWorldWithinTheStep()
    {
        var template = Creature("Spark", TemplatePlace, template: true);
        var zone = Engine.Tests.Physics.PhysicsScene.Box("Nest", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var spawner = zone.SceneObject.AddComponent<SpawnOnEnter>();
        spawner.Template = template;
        Creature("Visitor", Vector3.Zero);
        Step(3);

        var spawned = Assert.Single(spawner.Spawned);
        // The copy is centred at z = 5, while the nest ends at 1.5, so it spawns clear of the
        // trigger. The two bodies counted below are the visitor and this copy.
        Assert.True(RayHits(new Vector3(0, 0, 5), spawned.GetComponent<SphereCollider>()!));
        Assert.True(spawned.GetComponent<Parts>()!.Emitter!.IsPlaying);
        Assert.Equal(2, World.BodyCount);
    }

    /// <summary>Makes one copy of its template 5 units ahead whenever something enters its trigger.</summary>
    public sealed class SpawnOnEnter : Behaviour
    {
        public SceneObject Template = null!;
        public readonly List<SceneObject> Spawned = new();

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Name == "Visitor") Spawned.Add(Instantiate(Template, new Vector3(0, 0, 5), Quaternion.Identity));
        }
    }

    [Fact]
    public void TwoCopiesAreTwoBodiesThatMoveOnTheirOwn()
    {
        var template = Creature("Twin", TemplatePlace, template: true);
        var a = EngineObject.Instantiate(template, new Vector3(-3, 0, 0), Quaternion.Identity).GetComponent<Parts>()!;
        var b = EngineObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<Parts>()!;
        a.Body!.Velocity = new Vector3(0, 0, 2);
        Step(30);

        Assert.Equal(2, World.BodyCount);
        // Thirty steps are half a second, so 2 units a second carry it about 1 unit; the other
        // copy has to stay at 0.
        Assert.InRange(a.Body.Transform.Position.Z, 0.8f, 1.2f);
        Assert.Equal(0f, b.Body!.Transform.Position.Z, 3);
        Assert.True(RayHits(a.Body.Transform.Position, a.Collider!));
        Assert.True(RayHits(new Vector3(3, 0, 0), b.Collider!));
        Assert.Equal(TemplatePlace, template.Transform.Position);
    }

    [Fact]
    public void ACopiedWalkerWalksAndItsTemplateIsNoAgent()
    {
        var template = Walker("Walker", new Vector3(-5, 0, 0), template: true);
        var agent = EngineObject.Instantiate(template.SceneObject, new Vector3(0, 0, 0), Quaternion.Identity).GetComponent<NavAgent>()!;
        var nav = NavigationSystem.For(Runtime);
        // Counted before any step: the copy becomes an agent within Instantiate.
        Assert.Equal(1, nav.AgentCount);
        Assert.True(agent.IsOnNavMesh);
        Assert.False(template.IsOnNavMesh);

        Assert.True(agent.SetDestination(new Vector3(0, 0, 4)));
        // HasPath is asked first so that a distance read without a path is not taken for arrival;
        // the run gives up after 300 frames.
        RunUntil(() => agent.HasPath && agent.RemainingDistance < 0.05f, 300);
        Assert.Equal(new Vector3(-5, 0, 0), template.Transform.Position);
    }

    [Fact]
    public void ClickListenersAddedInACopyAwakeWorkAndTheTemplateListenersStayBehind()
    {
        int templateClicks = 0;
        var template = SceneObject.CreateTemplate("Panel");
        var rect = template.AddComponent<UIRect>();
        // Anchored to the middle of the canvas, so the 300 by 300 panel lies under the tap at the
        // screen centre.
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(300, 300);
        template.AddComponent<Image>();
        var templateButton = template.AddComponent<Button>();
        templateButton.OnClick.AddListener(() => templateClicks++);
        template.AddComponent<ClickCounter>();

        var copy = EngineObject.Instantiate(template, Canvas.Transform);
        var counter = copy.GetComponent<ClickCounter>()!;
        var button = copy.GetComponent<Button>()!;
        Step();
        Assert.True(IsDrawn(copy.GetComponent<Image>()!));
        Assert.False(IsDrawn(template.GetComponent<Image>()!));
        // The one listener is the counter's own from Awake; a second would mean the template's
        // lambda had been copied.
        Assert.Equal(1, button.OnClick.ListenerCount);

        Pointer.Tap(ScreenCentre);
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(0, templateClicks);
        Assert.Equal(0, template.GetComponent<ClickCounter>()!.Clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABehaviourAheadOfAnAudioSourcePlaysItFromItsCreationOrEnableHook(bool fromEnable)
    {
        var template = SceneObject.CreateTemplate("Egg");
        // The behaviour is added ahead of the source, so its hook runs first and calls Play before
        // the source has had its own.
        template.AddComponent<CriesAtOnce>().FromEnable = fromEnable;
        template.AddComponent<AudioSource>().Clip = Cry;

        using var log = new LogCapture();
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // HeardItPlay was read inside the hook; the check after the step shows that the source's
        // own start didn't stop the sound.
        Assert.True(copy.GetComponent<CriesAtOnce>()!.HeardItPlay);
        Step();
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(log.Lines(LogLevel.Warning, "'Egg'"));
    }

    [Fact]
    public void NothingPlaysOnAnAudioSourceFromADisableHookThatRunsAfterIt()
    {
        var o = new SceneObject("Crier");
        // Here the source comes first, so by the time the crier's OnDisable calls Play the source
        // is already off and no voice starts.
        o.AddComponent<AudioSource>().Clip = Cry;
        var crier = o.AddComponent<CriesOnDisable>();
        Step();

        o.SetActive(false);
        Step();
        Assert.Equal(0, Runtime.Audio.PlayingVoices);
        // Shows that the hook did run, so the zero above isn't due to a Play that was left out.
        Assert.True(crier.Tried);
    }

    /// <summary>Plays the audio source ahead of it on its object when it is switched off.</summary>
    public sealed class CriesOnDisable : Behaviour
    {
        public bool Tried;

        protected override void OnDisable()
        {
            Tried = true;
            GetComponent<AudioSource>()!.Play();
        }
    }

    /// <summary>Plays the audio source after it on its object as soon as it wakes (or is enabled).</summary>
    public sealed class CriesAtOnce : Behaviour
    {
        public bool FromEnable;
        public bool HeardItPlay;

        protected override void Awake()
        {
            // Awake and OnEnable both run on creation; the flag picks the one that plays, so
            // creation calls Play once.
            if (!FromEnable) Cry();
        }

        protected override void OnEnable()
        {
            if (FromEnable) Cry();
        }

        private void Cry()
        {
            var voice = GetComponent<AudioSource>()!;
            voice.Play();
            HeardItPlay = voice.IsPlaying;
        }
    }

    /// <summary>Counts the clicks of the button on its object, wired up in its creation hook.</summary>
    public sealed class ClickCounter : Behaviour
    {
        public int Clicks;

        /// <summary>
        /// The lambda belongs to the instance whose Awake runs, so a click on the copy's button
        /// raises the copy's count. The button has to be on the object by then.
        /// </summary>
        protected override void Awake() => GetComponent<Button>()!.OnClick.AddListener(() => Clicks++);
    }
}
