/*
 * Turns each engine lifecycle callback into a text entry, so that tests can check the order of
 * calls across several components that share one list.
 */
namespace Velloria.Engine.Tests;

/// <summary>A component that records its lifecycle calls into a shared journal.</summary>
public sealed class Probe : Component
{
    [NotSerialized]
    public List<string>? Journal;

    public string Tag = "";

    public GameObject? Other;

    public Probe? Peer;

    public List<Transform> Points = new();

    public int Number;

    /// <summary>
    /// With Tag "a", OnStart adds "a:start"; while Journal is null the entry is dropped.
    /// </summary>
    private void Note(string what) => Journal?.Add(Tag + ":" + what);

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnUpdate() => Note("update");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");
}
