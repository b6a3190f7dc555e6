/*
 * Checks the high score tables and their file: order and size, what is written, and what happens
 * when reading or saving goes wrong. Add puts a score into a named table, returns its place
 * counted from 0 (or -1 if it did not get in) and saves; a new book on the same folder reads the
 * file back. Most tests therefore write with one book and check with another. The last test goes
 * through the shared HighScores.Book, which depends on the current Prefs.Store.
 */
using System.Text;
using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Testing;

namespace LastWaypoint.Game.Tests.Fight;

public sealed class HighScoreBookTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lw-scores-").FullName;
    private readonly HostScope scope = new();
    /// <summary>
    /// A fixed time with an offset other than zero, so the stored date can be compared exactly and
    /// a lost offset would show.
    /// </summary>
    private static readonly DateTimeOffset Day = new(2027, 1, 4, 21, 30, 0, TimeSpan.FromHours(1));

    public void Dispose()
    {
        scope.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Every call makes a new book that has only the folder in common with earlier ones, so a
    /// second call acts as a restart of the game.
    /// </summary>
    private HighScoreBook Book() => new(dir, () => Day);

    private string File_ => Path.Combine(dir, HighScoreBook.FileName);

    [Fact]
    public void A_table_keeps_the_best_ten_in_order_an_equal_score_goes_below_and_the_eleventh_best_is_left_out()
    {
        var book = Book();
        // The level index counts from 0, the name of the table from 1.
        string table = HighScoreBook.LevelTable(0, Difficulty.Normal);
        Assert.Equal("level1.normal", table);
        // The scores rise from 100 to 1000, so each is the best so far and lands in place 0.
        for (int i = 1; i <= 10; i++) Assert.Equal(0, book.Add(table, i * 100, "B"));
        Assert.Equal(2, book.Add(table, 900, "A"));      // below the 1000 and the 900 already there
        Assert.Equal(2, book.Top(table).Count(e => e.Score == 900));
        // The second 900 pushed out the 100, which leaves 200 as the lowest; 150 does not reach
        // it.
        Assert.Equal(-1, book.Add(table, 150, "C"));     // the table is full of better ones
        Assert.Equal(10, book.Top(table).Count);
        Assert.Equal(1000, book.Best(table));
        Assert.Equal(200, book.Top(table)[^1].Score);
        Assert.Empty(book.Top(HighScoreBook.LevelTable(0, Difficulty.Hard)));
    }

    [Fact]
    public void Scores_survive_a_restart_with_their_grade_and_date_and_the_file_is_written_whole()
    {
        var book = Book();
        book.Add(HighScoreBook.EndlessTable(Difficulty.Hard), 12345, "S");
        // A leftover .tmp would mean that the temporary copy was never renamed to the real file.
        Assert.False(File.Exists(File_ + ".tmp"));
        var again = Book();
        var entry = Assert.Single(again.Top("endless.hard"));
        Assert.Equal(new HighScore(12345, "S", Day), entry);
        Assert.Contains("\"date\": \"2027-01-04T21:30:00+01:00\"", File.ReadAllText(File_));
        Assert.Empty(scope.Capture.Entries);
    }

    /// <summary>
    /// Three ways to be unreadable: no JSON, JSON with the wrong root, and the right layout with
    /// text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"tables\": {\"level1.normal\": [{\"score\": \"lots\"}]}}")]
    public void A_file_that_cannot_be_read_is_set_aside_with_one_error_and_the_tables_start_empty(string content)
    {
        File.WriteAllText(File_, content);
        var book = Book();
        Assert.Empty(book.Top("level1.normal"));
        var error = Assert.Single(scope.Capture.Errors);
        Assert.Contains("scores.json", error.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(File_));
        // The bad file is renamed and not deleted, so its content can still be recovered. The name
        // ends in a varying part, hence the wildcard.
        var aside = Assert.Single(Directory.GetFiles(dir, "scores.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The old name is free again, so a new score can be saved and read by the next book.
        book.Add("level1.normal", 10, "C");
        Assert.Single(Book().Top("level1.normal"));
    }

    [Fact]
    public void A_hand_edit_out_of_order_with_comments_and_a_bom_is_read_best_first()
    {
        // Besides the comment and the byte order mark, the list ends in a trailing comma, which
        // strict JSON forbids, and its scores run from low to high.
        File.WriteAllText(File_, """
            // edited
            {"tables": {"level2.easy": [
              {"score": 5, "grade": "C", "date": "2027-01-01T10:00:00+00:00"},
              {"score": 50, "grade": "B", "date": "2027-01-02T10:00:00+00:00"},
            ]}}
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var book = Book();
        Assert.Equal([50L, 5L], book.Top("level2.easy").Select(e => e.Score));
        Assert.Empty(scope.Capture.Entries);
    }

    [Fact]
    public void A_save_that_fails_says_so_once_and_keeps_the_scores_in_memory()
    {
        var book = Book();
        Directory.CreateDirectory(File_); // a folder where the file should go: the rename cannot replace it
        book.Add("level1.normal", 10, "C");
        book.Add("level1.normal", 20, "C");
        // Both adds fail to save, yet only the first is logged; SaveFailing carries the state from
        // then on.
        Assert.Single(scope.Capture.Errors);
        Assert.True(book.SaveFailing);
        Assert.Equal(2, book.Top("level1.normal").Count);
    }

    [Fact]
    public void The_book_follows_the_progress_store_to_its_folder()
    {
        Prefs.Store = new PrefsStore(dir);
        HighScores.Book.Add("level1.normal", 77, "B");
        Assert.True(File.Exists(File_));
        // A store without a folder gives an empty book, so the 77 must not be carried over in
        // memory. Going back to the folder brings it back from the file.
        Prefs.Store = new PrefsStore();
        Assert.Empty(HighScores.Book.Top("level1.normal"));
        Prefs.Store = new PrefsStore(dir);
        Assert.Equal(77, HighScores.Book.Best("level1.normal"));
    }
}
