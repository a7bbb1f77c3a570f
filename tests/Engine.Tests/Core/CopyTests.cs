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
        brain.Parts = new[] { head, eye, outside };
        brain.PartList = new List<Transform> { eye.Transform };
        brain.Speed = 3.5f;
        brain.SetSecret(7);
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
    public void CreationHookRunsInsideTheCopyCallWithFieldsAlreadySet()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Brain>().Speed = 9f;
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
        part.SetActive(true);
        Assert.Equal(1, part.GetComponent<Brain>()!.AwakeCount);
    }

    [Fact]
    public void CopyIsPlacedUnderItsParentAtTheGivenPlace()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("t");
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
        Assert.Equal(2, Runtime.Roots.Count);
    }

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
}
