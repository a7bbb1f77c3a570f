/*
 * Checks what EngineObject.Instantiate does with component fields, activation and placement when
 * it copies a tree of scene objects. Each test builds a source, usually with
 * SceneObject.CreateTemplate, fills fields on the nested behaviours, makes the copy and then
 * compares both sides. The nested types supply the field shapes under test: references into and
 * out of the tree, plain data, a struct and a class holding a dictionary. Brain counts its Awake
 * calls, which is how a test tells an inert template from a live copy.
 */
namespace CouchMonsters.Engine.Tests.Core;

public class CopyTests : TestScene
{
    [Fact]
    public void InnerReferencesPointIntoTheCopyAndOuterOnesAreKept()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("monster");
        var head = new SceneObject("head", template.Transform);
        var eye = new SceneObject("eye", head.Transform);
        var brain = template.AddComponent<Brain>();
        var eyeLink = eye.AddComponent<Link>();
        brain.Head = head.Transform;
        brain.Eye = eyeLink;
        brain.Outside = outside;
        // Two inner objects and one outer one share this array, so one field shows both rules: the
        // first two entries must be swapped for their copies and the third kept.
        brain.Parts = new[] { head, eye, outside };
        brain.PartList = new List<Transform> { eye.Transform };
        brain.Speed = 3.5f;
        // This puts 7 in the [Serialized] _secret and 99 in the unmarked _runTimeState. The copy
        // must show 7 and 0, so a private field travels only when it is marked.
        brain.SetSecret(7);
        // Closes a cycle: brain.Eye leads to eyeLink and eyeLink.Back leads to brain. The copy
        // must rebuild the same loop between its own two components.
        eyeLink.Back = brain;

        var copy = EngineObject.Instantiate(template);
        var cb = copy.GetComponent<Brain>()!;
        var copyHead = copy.Transform.Find("head")!;
        var copyEye = copy.Transform.Find("head/eye")!;

        Assert.Same(copyHead, cb.Head);
        Assert.Same(copyEye.SceneObject.GetComponent<Link>(), cb.Eye);
        Assert.Same(cb, cb.Eye!.Back);
        Assert.Same(outside, cb.Outside);
        Assert.Equal(new[] { copyHead.SceneObject, copyEye.SceneObject, outside }, cb.Parts);
        // The array itself must be new; with a shared one, swapping in the copied objects would
        // change the template's entries too.
        Assert.NotSame(brain.Parts, cb.Parts);
        Assert.Same(copyEye, Assert.Single(cb.PartList!));
        Assert.Equal(3.5f, cb.Speed);
        Assert.Equal(7, cb.Secret);
        Assert.Equal(0, cb.RunTimeState);
        // The template itself is untouched and inert.
        Assert.Same(head.Transform, brain.Head);
        Assert.Equal(0, brain.AwakeCount);
        Assert.Equal(1, cb.AwakeCount);
    }

    [Fact]
    public void PlainDataObjectsInFieldsAreCopiedWithTheBehaviourNotShared()
    {
        var template = SceneObject.CreateTemplate("monster");
        var mouth = new SceneObject("mouth", template.Transform);
        var outside = new SceneObject("outside");
        var sheet = template.AddComponent<Sheet>();
        // The same Move goes into Favourite and Moves[0] below, which sets up the check that one
        // object held twice stays one object in the copy.
        var bite = new Move { Name = "Bite", Power = 3, From = mouth.Transform, Next = new Move { Name = "Chomp" } };
        sheet.Stats = new Stats(12, "Rex", new[] { 1, 2 });
        sheet.Favourite = bite;
        sheet.Moves = new List<Move> { bite, new() { Name = "Roar", From = outside.Transform } };
        sheet.Spare = new[] { new Move { Name = "Nap" } };
        sheet.Placed = new Slot { Index = 4, Tags = new List<string> { "front" } };
        sheet.Shared = new Catalogue();

        var copy = EngineObject.Instantiate(template).GetComponent<Sheet>()!;
        // These writes hit the copy at each kind of nesting: an array in a record, a class field,
        // a list element, an array element, a chained object and a list in a struct. Anything
        // still shared would show up in the template's values below.
        copy.Stats!.Levels[0] = 9;
        copy.Favourite!.Power = 30;
        copy.Moves![1].Name = "Howl";
        copy.Spare![0].Name = "Sleep";
        copy.Favourite.Next!.Name = "Gulp";
        copy.Placed.Tags!.Add("back");

        // Record equality compares the int[] by reference, so the copy's own Levels goes into the
        // expected value. This line therefore tests Hp and Name; the contents of Levels are
        // checked on the template.
        Assert.Equal(new Stats(12, "Rex", copy.Stats.Levels), copy.Stats);
        Assert.Equal(new[] { 1, 2 }, sheet.Stats.Levels);
        Assert.Equal(3, bite.Power);
        Assert.Equal(new[] { "Bite", "Roar" }, sheet.Moves.Select(m => m.Name));
        Assert.Equal("Nap", sheet.Spare[0].Name);
        Assert.Equal("Chomp", bite.Next.Name);
        Assert.Equal(new[] { "front" }, sheet.Placed.Tags);
        // One object held twice is one copy held twice; scene references inside it follow the copy.
        Assert.Same(copy.Favourite, copy.Moves[0]);
        Assert.Same(copy.Transform.Find("mouth"), copy.Favourite.From);
        Assert.Same(outside.Transform, copy.Moves[1].From);
        // A class that is not plain data (it holds a dictionary) stays shared.
        Assert.Same(sheet.Shared, copy.Shared);
    }

    [Fact]
    public void CreationHookRunsInsideTheCopyCallWithFieldsAlreadySet()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Brain>().Speed = 9f;
        // No Step follows, so a 9 in SpeedSeenInAwake can only come from an Awake that ran within
        // Instantiate, after Speed was copied.
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(9f, copy.GetComponent<Brain>()!.SpeedSeenInAwake);
    }

    [Fact]
    public void InactiveTemplatePartStaysInactiveAndAwakensOnActivation()
    {
        var template = SceneObject.CreateTemplate("t");
        var hidden = new SceneObject("hidden", template.Transform);
        hidden.AddComponent<Brain>();
        hidden.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        var part = copy.Transform.Find("hidden")!.SceneObject;
        Assert.False(part.ActiveSelf);
        Assert.Equal(0, part.GetComponent<Brain>()!.AwakeCount);
        // Awake runs inside SetActive, without waiting for a frame: the count goes from 0 to 1
        // with no Step between.
        part.SetActive(true);
        Assert.Equal(1, part.GetComponent<Brain>()!.AwakeCount);
    }

    [Fact]
    public void CopyIsPlacedUnderItsParentAtTheGivenPlace()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("t");
        // The position given is in world space even though a parent is passed. With the parent at
        // x = 10, world x = 1 becomes local x = 1 - 10 = -9.
        var copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), Rotation.Euler(0, 90, 0), parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        AssertNear(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        AssertNear(new System.Numerics.Vector3(-9, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void LiveObjectsCanBeCopiedToo()
    {
        var live = new SceneObject("live");
        live.AddComponent<Brain>().Speed = 2f;
        Step();
        var copy = live.Instantiate();
        Assert.Equal(2f, copy.GetComponent<Brain>()!.Speed);
        // The source and its copy: a copy made without a parent becomes a root of its own.
        Assert.Equal(2, Runtime.Roots.Count);
    }

    /// <summary>
    /// Compares by distance because positions pass through float transform arithmetic and need not
    /// match bit for bit.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
        => Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public sealed class Brain : Behaviour
    {
        public Transform? Head;
        public Link? Eye;
        public SceneObject? Outside;
        public SceneObject[]? Parts;
        public List<Transform>? PartList;
        public float Speed;
        public Action? OnSomething;
        [Serialized] private int _secret;
        private int _runTimeState;

        public int AwakeCount;
        public float SpeedSeenInAwake;

        public int Secret => _secret;
        public int RunTimeState => _runTimeState;

        public void SetSecret(int v)
        {
            _secret = v;
            _runTimeState = 99;
        }

        protected override void Awake()
        {
            AwakeCount++;
            SpeedSeenInAwake = Speed;
        }
    }

    public sealed class Link : Behaviour
    {
        public Brain? Back;
    }

    public sealed record Stats(int Hp, string Name, int[] Levels);

    public sealed class Move
    {
        public string Name = "";
        public int Power;
        public Transform? From;
        public Move? Next;
    }

    public struct Slot
    {
        public int Index;
        public List<string>? Tags;
    }

    public sealed class Catalogue
    {
        public readonly Dictionary<string, int> Prices = new();
    }

    public sealed class Sheet : Behaviour
    {
        public Stats? Stats;
        public Move? Favourite;
        public List<Move>? Moves;
        public Move[]? Spare;
        public Slot Placed;
        public Catalogue? Shared;
    }
}
