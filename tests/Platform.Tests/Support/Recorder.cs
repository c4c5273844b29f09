namespace Platform.Tests.Support;

/// <summary>
/// A component that writes each of its hooks, labelled with its object's name, into the journal
/// that was current when it was made (so even its creation hook is recorded).
/// </summary>
public sealed class Recorder : Component
{
    public static List<string>? currentJournal;

    private readonly List<string>? _journal = currentJournal;

    private void Note(string hook) => _journal?.Add($"{name}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
