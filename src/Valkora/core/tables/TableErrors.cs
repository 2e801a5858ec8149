using Valkora.Engine;

namespace Valkora.Core;

/// <summary>The design tables' wording of a <see cref="ContentException"/>: the table named, the cell where known.</summary>
public static class TableErrors
{
    extension(ContentException)
    {
        /// <summary>
        /// A failure of a design table ("Config/" + name + ".json" unless the file is given); the place, when not given,
        /// is the row and column the message starts with.
        /// </summary>
        public static ContentException ForTable(
            string tableName, string message, Exception? inner = null, string? place = null, string? file = null) =>
            ContentException.Worded(
                $"Design table \"{tableName}\" failed to load: {message}", file ?? "Config/" + tableName + ".json",
                place ?? TableText.CellOf(message), inner, tableName);
    }
}
