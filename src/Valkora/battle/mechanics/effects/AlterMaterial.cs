/*
 * Turns each renderer's materials, and sprite colours, black once, a second after the component's
 * first Update, which starts the waiting coroutine.
 */
using System.Collections;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>Darkens a boss model a second after it appears.</summary>
public sealed class AlterMaterial : Behaviour
{
    public GameObject? model;
    public Renderer[] meshRenderers = [];

    private bool m_started;

    protected override void Update()
    {
        if (m_started) return;
        m_started = true;
        StartCoroutine(Darken());
    }

    private IEnumerator Darken()
    {
        yield return new WaitForSeconds(1f);
        // Without a model, this object's own tree is searched; true includes inactive children.
        meshRenderers = (model ?? GameObject).GetComponentsInChildren<Renderer>(true);
        foreach (var r in meshRenderers)
        {
            if (r is SpriteRenderer sprite) sprite.Color = Color.Black;
            foreach (var m in r.Materials) m.Color = Color.Black;
        }
    }
}
