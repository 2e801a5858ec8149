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

    /// <summary>
    /// Whether the tables and the other shipped content are read strictly before the game starts, so that a
    /// misspelt column or preset field stops start-up instead of loading as a default; on in developer builds.
    /// </summary>
    public bool ReadContentStrictly { get; set; } = Application.IsDeveloperBuild;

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
        ContentReading.Scope strict = ReadContentStrictly ? ContentReading.Strictly() : default;
        try
        {
            DataManager.Instance.InitLocalization();
            DataManager.Instance.Init();
            if (ReadContentStrictly)
            {
                ContentCheck.ReadAll(Resources.Current);
            }

            return true;
        }
        catch (ContentException e)
        {
            // Shown on screen as well as logged: broken content must not leave a silent, hanging start.
            Failed = true;
            Status = e.TableName is { } table
                ? "Design table \"" + table + "\" failed to load"
                : "Content file \"" + e.File + "\" failed to load" + (e.Place is null ? string.Empty : " at " + e.Place);
            Debug.LogError("Start-up: " + e.Message);
            return false;
        }
        finally
        {
            strict.Dispose();
        }
    }
}
