using Valkora.Engine;

namespace Valkora.Core;

/// <summary>A table lookup by an id the table does not have, where the lookup must not return nothing.</summary>
public class UndefinedException : ContentException
{
    public UndefinedException(string message)
        : base(message, inner: null, file: null, place: null)
    {
    }
}
