namespace CouchMonsters.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";

    protected override void Awake() => Journal.Add($"{Label}.Awake");
    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected override void Start() => Journal.Add($"{Label}.Start");
    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected override void Update() => Journal.Add($"{Label}.Update");
    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause({paused})");
    protected override void OnApplicationQuit() => Journal.Add($"{Label}.Quit");

    public static Recorder On(SceneObject o, string label, List<string> journal)
    {
        // Journal and label are set before the hooks can see them by building on an inactive object.
        bool wasActive = o.ActiveSelf;
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        o.SetActive(wasActive);
        return r;
    }
}
