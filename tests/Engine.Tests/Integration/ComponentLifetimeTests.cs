/*
 * Follows components through the physics, rendering, particle, audio, navigation and UI systems as
 * they are destroyed, disabled, moved to another parent or copied from an inactive template. The
 * tests build a scene, step the world, change one thing, step again and compare the systems'
 * counts and ray hits. Stepping matters because Destroy takes effect at the end of the frame,
 * while DestroyImmediate and SetActive act at once. SwitchOff and Collector make such changes from
 * inside a trigger hook and log what they hear, so a doubled or missing enter or exit shows up.
 */
using System.Numerics;
using CouchMonsters.Engine.Tests.Physics;

namespace CouchMonsters.Engine.Tests.Integration;

/// <summary>Single components coming and going, changes of parent, and copies that start switched off.</summary>
public class ComponentLifetimeTests : WorldScene
{
    public enum Part { Collider, Body, Renderer, Emitter, Voice, Animator, Agent, Canvas, Button }

    private static readonly Vector3 Place = new(2, 0, 2);

    [Theory]
    [InlineData(Part.Collider)]
    [InlineData(Part.Body)]
    [InlineData(Part.Renderer)]
    [InlineData(Part.Emitter)]
    [InlineData(Part.Voice)]
    [InlineData(Part.Animator)]
    [InlineData(Part.Agent)]
    [InlineData(Part.Canvas)]
    [InlineData(Part.Button)]
    public void DestroyingOneComponentTakesOnlyItOutOfItsSystem(Part part)
    {
        // One creature, one walker and one button are made, so each system below counts one entry,
        // or none when its component is the one destroyed.
        var parts = Creature("Mon", Place).GetComponent<Parts>()!;
        var walker = Walker("Walker", new Vector3(-4, 0, -4));
        var button = MakeButton("Fight");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        parts.Voice!.Play();
        Step(10);
        // The arm's pose after ten frames tells later whether the animator is still moving it.
        var arm = parts.Arm!.LocalRotation;

        EngineObject.Destroy(part switch
        {
            Part.Collider => parts.Collider,
            Part.Body => parts.Body,
            Part.Renderer => parts.Renderer,
            Part.Emitter => parts.Emitter,
            Part.Voice => parts.Voice,
            Part.Animator => parts.Animator,
            Part.Agent => walker,
            Part.Canvas => Canvas,
            _ => button,
        });
        Step();
        // The animator may still turn the arm in the frame that removes it, so the pose is taken
        // again after that frame.
        if (part == Part.Animator) arm = parts.Arm.LocalRotation;
        Step(10);
        Pointer.Tap(ScreenCentre);

        Assert.Equal(part != Part.Collider, RayHits(Place, parts.Collider!));
        Assert.Equal(part == Part.Body ? 0 : 1, World.BodyCount);
        // Losing its body leaves the collider in the world, now attached to none.
        if (part == Part.Body) Assert.Null(parts.Collider!.AttachedRigidbody);
        Assert.Equal(part == Part.Renderer ? 0 : 1, Render.Renderers.Count);
        Assert.Equal(part == Part.Emitter ? 0 : 1, ParticleSimulation.For(Runtime).Count);
        Assert.Equal(part == Part.Voice ? 0 : 1, Runtime.Audio.PlayingVoices);
        // Without the animator the arm must hold its pose for ten frames; in the other cases it
        // must have swung away from it.
        Assert.Equal(part == Part.Animator, arm == parts.Arm.LocalRotation);
        Assert.Equal(part == Part.Agent ? 0 : 1, NavigationSystem.For(Runtime).AgentCount);
        Assert.Equal(part == Part.Canvas ? 0 : 1, Runtime.UI.Canvases.Count);
        Assert.Equal(part == Part.Canvas || part == Part.Button ? 0 : 1, clicks);
        // Destroying the button component alone leaves its image drawn; the image disappears when
        // the canvas goes.
        Assert.Equal(part != Part.Canvas, IsDrawn(button.GetComponent<Image>()!));
    }

    [Fact]
    public void ADisabledButtonTakesNoClickAndAnEnabledOneAgainDoes()
    {
        var button = MakeButton("Fight");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Enabled = false;
        Step();
        Pointer.Tap(ScreenCentre);
        Assert.Equal(0, clicks);

        button.Enabled = true;
        Pointer.Tap(ScreenCentre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AColliderMovedUnderABodyRidesOnItAndMovedOutStaysBehind()
    {
        var mon = Creature("Mon", Vector3.Zero).GetComponent<Parts>()!;
        var hat = PhysicsScene.Box("Hat", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Step();

        hat.Transform.SetParent(mon.Transform);
        mon.Body!.Velocity = new Vector3(0, 0, 3);
        Step(60);
        Assert.Same(mon.Body, hat.AttachedRigidbody);
        // Sixty steps make one second, so at 3 units a second the hat should ride about 3 units
        // along with the body.
        Assert.InRange(hat.Transform.Position.Z, 2.5f, 3.5f);
        Assert.True(RayHits(hat.Transform.Position, hat));
        Assert.Equal(1, World.BodyCount);

        hat.Transform.SetParent(null);
        var droppedAt = hat.Transform.Position;
        Step(60);
        Assert.Null(hat.AttachedRigidbody);
        // The positions are compared exactly, so the slightest drift over the 60 steps would fail.
        Assert.Equal(droppedAt, hat.Transform.Position);
        Assert.True(RayHits(droppedAt, hat));
        Assert.True(RayHits(mon.Transform.Position, mon.Collider!));
    }

    [Fact]
    public void ACopyOfASwitchedOffTemplateJoinsNoSystemUntilSwitchedOn()
    {
        var template = Creature("Egg", Place, template: true);
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template, Place, Quaternion.Identity);
        var parts = copy.GetComponent<Parts>()!;
        Step(5);

        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, World.ColliderCount);
        Assert.Empty(Render.Renderers);
        Assert.Equal(0, ParticleSimulation.For(Runtime).Count);
        Assert.Equal(0, parts.Beats);

        // Switching on joins physics and rendering and starts the particles inside this call, as
        // the checks come before the next step.
        copy.SetActive(true);
        Assert.True(RayHits(Place, parts.Collider!));
        Assert.Same(parts.Renderer, Assert.Single(Render.Renderers));
        Assert.True(parts.Emitter!.IsPlaying);
        Step(30);
        Assert.Equal(1, parts.Beats);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATriggerThatDestroysWhatEntersItHearsEachEnterAndLeaveOnce(bool immediately)
    {
        var zone = PhysicsScene.Box("Zone", Place, new Vector3(3, 3, 3), trigger: true).SceneObject.AddComponent<Collector>();
        zone.Immediately = immediately;
        // The zone reaches 1.5 units to each side of Place, so both coins start inside it, at
        // offsets 0 and 0.5.
        Creature("Coin1", Place);
        Creature("Coin2", Place + new Vector3(0.5f, 0, 0));
        Step(5);

        Assert.Equal(["enter:Coin1", "exit:Coin1", "enter:Coin2", "exit:Coin2"], Sorted(zone.Entries));
        Assert.Equal(1, World.ColliderCount);
        Assert.Equal(0, World.BodyCount);
        Assert.Equal(0, World.TriggerPairCount);
        Assert.Empty(Render.Renderers);
    }

    public enum OnEnter { SwitchesItselfOff, DestroysItself, SwitchesTheOtherOff }

    [Theory]
    [InlineData(OnEnter.SwitchesItselfOff)]
    [InlineData(OnEnter.DestroysItself)]
    [InlineData(OnEnter.SwitchesTheOtherOff)]
    public void ATriggerHookThatSwitchesASideOffEndsThePairOnce(OnEnter what)
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true).SceneObject.AddComponent<SwitchOff>();
        zone.What = what;
        var visitor = Creature("Visitor", Vector3.Zero).AddComponent<ContactLog>();
        Step(3);

        // The zone writes its enter before it acts. When it switches itself off it hears no exit,
        // but the visitor still gets both; when it switches the visitor off, the visitor hears
        // neither.
        bool visitorOff = what == OnEnter.SwitchesTheOtherOff;
        Assert.Equal(visitorOff ? ["enter:Visitor", "exit:Visitor"] : ["enter:Visitor"], zone.Entries);
        // A behaviour switched off hears nothing, not even the leave.
        Assert.Equal(visitorOff ? [] : ["enter:Zone", "exit:Zone"], visitor.Entries);
        Assert.Equal(0, World.TriggerPairCount);
        // What remains is the collider of the side that stayed on.
        Assert.Equal(1, World.ColliderCount);
    }

    [Fact]
    public void ARestingBodySwitchedOffOrDestroyedPartsFromTheFloorOnce()
    {
        var floor = PhysicsScene.Floor().SceneObject.AddComponent<ContactLog>();
        var box = PhysicsScene.Body<BoxCollider>("Box", new Vector3(0, 0.6f, 0));
        Step(60);
        // Resting on the floor gives one hit, not one a step.
        Assert.Equal(["hit:Box"], floor.Entries);

        box.SceneObject.SetActive(false);
        Step(3);
        Assert.Equal(["hit:Box", "part:Box"], floor.Entries);

        // Coming back counts as a new contact, so a second hit comes before the second part.
        box.SceneObject.SetActive(true);
        Step(30);
        EngineObject.Destroy(box.SceneObject);
        Step(3);
        Assert.Equal(["hit:Box", "part:Box", "hit:Box", "part:Box"], floor.Entries);
    }

    private static List<string> Sorted(List<string> entries)
    {
        // Order between the two coins is the solver's; each coin's own enter comes before its leave.
        var byCoin = new List<string>(entries);
        // Compares what follows the colon, "Coin1" for "enter:Coin1", by character code; sorting
        // the copy made above keeps the caller's list in its order.
        byCoin.Sort((a, b) => string.CompareOrdinal(a[(a.IndexOf(':') + 1)..], b[(b.IndexOf(':') + 1)..]));
        return byCoin;
    }

    /// <summary>Switches itself or its visitor off when something enters it, and writes what it heard.</summary>
    public sealed class SwitchOff : Behaviour
    {
        public OnEnter What;
        public readonly List<string> Entries = new();

        protected override void OnTriggerEnter(Collider other)
        {
            // Written before the switch, because the hook may destroy its own object next.
            Entries.Add("enter:" + other.Name);
            switch (What)
            {
                case OnEnter.SwitchesItselfOff: SceneObject.SetActive(false); break;
                case OnEnter.DestroysItself: DestroyImmediate(SceneObject); break;
                default: other.SceneObject.SetActive(false); break;
            }
        }

        protected override void OnTriggerExit(Collider other) => Entries.Add("exit:" + other.Name);
    }

    /// <summary>Destroys whatever enters it, at once or at the end of the frame, and writes what it heard.</summary>
    public sealed class Collector : Behaviour
    {
        public bool Immediately;
        public readonly List<string> Entries = new();

        protected override void OnTriggerEnter(Collider other)
        {
            // The name is read while the visitor still exists, since DestroyImmediate may follow.
            Entries.Add("enter:" + other.Name);
            if (Immediately) DestroyImmediate(other.SceneObject);
            else Destroy(other.SceneObject);
        }

        protected override void OnTriggerExit(Collider other) => Entries.Add("exit:" + other.Name);
    }
}
