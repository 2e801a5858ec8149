using System.Collections;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Music test: A plays the object's own clip once and tells when it has played out.</summary>
public sealed class BGMAdjust : Behaviour
{
    public const string Finished = "声音播放完毕，继续向下执行";

    private static readonly EngineLocal<BGMAdjust?> s_instence = new();

    /// <summary>The first instance.</summary>
    public static BGMAdjust? instence => s_instence.Value;

    /// <summary>A clip set in the scene.</summary>
    public AudioClip? s1;

    private AudioSource? _audio;

    protected override void Awake()
    {
        if (s_instence.Value is null || s_instence.Value.IsDestroyed) s_instence.Value = this;
    }

    protected override void Start() => _audio = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.A) && _audio?.Clip is { } clip) PlayAudio(clip, false);
    }

    public void PlayAudio(AudioClip clip, bool loop)
    {
        if (_audio is null) return;
        _audio.Clip = clip;
        _audio.Loop = loop;
        _audio.Play();
        StartCoroutine(AudioPlayFinished(clip.Length));
    }

    private static IEnumerator AudioPlayFinished(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Debug.Log(Finished);
    }
}
