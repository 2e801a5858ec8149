using System.Collections;
using Valkora.Core;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>
/// The boot scene's work: the localisation and design tables load behind the splash, and after the splash's
/// fade-in the scene "Start" with the application root takes over. Its status line is what the splash shows.
/// </summary>
public sealed class StartupFlow : Behaviour
{
    /// <summary>Seconds the splash fades in before the main scene loads.</summary>
    public float showEffectTime = 2f;

    public string Status { get; private set; } = "Starting";
    public bool Failed { get; private set; }
    public bool Ready { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (!LoadTables()) yield break;
        for (float t = 0f; t < showEffectTime; t += Time.UnscaledDeltaTime)
        {
            yield return null;
        }

        Ready = true;
        Debug.Log("Start-up: tables ready");
        SceneManager.LoadScene(AppMain.StartSceneName);
    }

    private bool LoadTables()
    {
        try
        {
            DataManager.Instance.InitLocalization();
            DataManager.Instance.Init();
            return true;
        }
        catch (ConfigLoadException e)
        {
            // Shown on screen as well as logged: a broken table must not leave a silent, hanging start.
            Failed = true;
            Status = "Design table \"" + e.TableName + "\" failed to load";
            Debug.LogError("Start-up: " + e.Message);
            return false;
        }
    }
}
