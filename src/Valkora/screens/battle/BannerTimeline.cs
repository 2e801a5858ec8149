using Valkora.Engine;

namespace Valkora.Screens.Battle;

/// <summary>The wave banner's pop-in: the banner fades in, stays, fades out and switches itself off.</summary>
public class BannerTimeline : Behaviour
{
    public CanvasGroup? group;
    public float fadeDur = 0.25f;
    public float stayDur = 1.5f;

    public void Play()
    {
        GameObject.SetActive(true);
        if (group is not { } g) return;
        Tween.KillAll(g);
        g.Alpha = 0f;
        Tween.To(() => g.Alpha, v => g.Alpha = v, 1f, fadeDur).SetTarget(g);
        Tween.To(() => g.Alpha, v => g.Alpha = v, 0f, fadeDur).SetDelay(fadeDur + stayDur).SetTarget(g).OnComplete(() =>
        {
            if (!IsDestroyed) GameObject.SetActive(false);
        });
    }
}
