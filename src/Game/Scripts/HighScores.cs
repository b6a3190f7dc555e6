using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// The process's high-score book, beside the progress store: read from the store's folder the first
/// time it is asked for, and read again when another store takes the place of that one.
/// </summary>
public static class HighScores
{
    private static HighScoreBook? book;
    private static PrefsStore? bookStore;

    /// <summary>The dates of new entries; tests set a fixed clock.</summary>
    public static Func<DateTimeOffset>? Clock { get; set; }

    public static HighScoreBook Book
    {
        get
        {
            var store = Prefs.Store;
            if (book is null || !ReferenceEquals(store, bookStore))
            {
                string? path = store.FilePath;
                book = new HighScoreBook(path is null ? null : Path.GetDirectoryName(path), Clock);
                bookStore = store;
            }
            return book;
        }
    }

    /// <summary>Forgets the book read, so the next use reads the file again.</summary>
    public static void Reload()
    {
        book = null;
        bookStore = null;
    }
}
