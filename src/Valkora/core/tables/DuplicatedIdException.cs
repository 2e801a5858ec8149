namespace Valkora.Core;

/// <summary>A table holds two rows with the same id, where its reader checks for it.</summary>
public class DuplicatedIdException : Exception
{
    public DuplicatedIdException(string message)
        : base(message)
    {
    }
}
