using System.Collections;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Screens.Pvp;

/// <summary>
/// A ranking row's head picture from its address: asked for at each load, fetched once the row shows, and dropped
/// when it arrives after the row was loaded again; until then, and without a picture, the row keeps its atlas head.
/// </summary>
/// <param name="row">The row that runs the fetch.</param>
/// <param name="refused">Logged for an address that is not fetched; none: nothing logged.</param>
/// <param name="noAnswer">Logged when no picture came back; none: nothing logged.</param>
/// <param name="badData">Logged when what came back is no picture.</param>
public sealed class RankHeadPicture(Behaviour row, string? refused, string? noAnswer, string badData)
{
    // Bumped by every load, so a picture that arrives for an earlier entry is dropped.
    private int m_load;

    // A picture asked for while the row was hidden; fetched when it shows.
    private string? m_pending;

    private Image? m_head;

    /// <summary>A new entry in the row: the last one's picture is forgotten and this one's asked for.</summary>
    public void Ask(Image? head, string? address)
    {
        ++m_load;
        m_pending = null;
        m_head = head;
        if (head == null || string.IsNullOrEmpty(address)) return;
        if (PvpHeadPicture.IsAllowed(address, out _)) m_pending = address;
        else if (refused is not null) Debug.LogWarning(refused);
        if (row.IsActiveAndEnabled) FetchPending();
    }

    /// <summary>The row shows: a picture asked for while it was hidden is fetched now.</summary>
    public void FetchPending()
    {
        if (m_pending is not { } address) return;
        m_pending = null;
        row.StartCoroutine(Fetch(address, m_load));
    }

    /// <summary>Fetches a picture for the given load and shows the whole of it, unless the row was loaded again.</summary>
    public IEnumerator Fetch(string address, int load)
    {
        Task<byte[]?> fetch = PvpHeadPicture.Shared.FetchAsync(address);
        while (!fetch.IsCompleted) yield return null;
        if (load != m_load || m_head == null || m_head.IsDestroyed) yield break;
        if (fetch.Result is not { } bytes)
        {
            if (noAnswer is not null) Debug.LogWarning(noAnswer);
            yield break;
        }

        if (Texture2D.FromEncoded(bytes, "rank-head") is not { } texture)
        {
            Debug.LogWarning(badData);
            yield break;
        }

        m_head.Sprite = new Sprite("rank-head", texture, new RectF(0, 0, texture.Width, texture.Height), System.Numerics.Vector2.Zero);
    }
}
