namespace Valkora.Engine;

/// <summary>A content file's raw bytes ("Kit/Images/x" finds content/Kit/Images/x.bytes, or x with any extension).</summary>
public sealed class BinaryAsset
{
    public BinaryAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public override string ToString() => Name;

    internal static BinaryAsset? LoadFrom(ResourceStore store, string path)
        => store.LoadBytes(path) is { } bytes ? new BinaryAsset(Path.GetFileName(path), bytes) : null;
}
