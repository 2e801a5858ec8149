/*
 * Turns engine callbacks into strings so that tests can assert on what ran and in what order.
 * Probes given the same list record how their callbacks interleave; without a list nothing is
 * recorded. A test notes the list's count, runs frames, then passes that count to Since.
 */
using System.Collections;

namespace Valkora.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal.</summary>
public class Probe : Behaviour, IDrawable
{
    public List<string>? Journal;
    public string Label = "p";

    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationQuit() => Note("Quit");

    public int DrawOrder => 0;
    public void Draw(IGraphicsBackend graphics) => Note("Draw");

    public IEnumerator EveryFrame()
    {
        while (true)
        {
            Note("Routine");
            yield return null;
        }
    }

    /// <summary>
    /// Waits before its first note, whereas EveryFrame writes as soon as it is first advanced.
    /// </summary>
    public IEnumerator AtEndOfFrame()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            Note("EndOfFrame");
        }
    }
}

/// <summary>A behaviour that overrides nothing.</summary>
public sealed class Inert : Behaviour;

/// <summary>
/// Since returns a new list. A start equal to the count gives an empty one; a larger start makes
/// GetRange throw.
/// </summary>
public static class Journals
{
    /// <summary>Entries of one frame, between the markers the test wrote.</summary>
    public static List<string> Since(this List<string> journal, int start) => journal.GetRange(start, journal.Count - start);
}
