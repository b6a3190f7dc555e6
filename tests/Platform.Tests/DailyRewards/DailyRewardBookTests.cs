/*
 * Checks how daily reward progress is claimed, timed, stored and repaired, by driving a
 * DailyRewardBook whose clock the test controls. A test that needs earlier progress writes a
 * record to Prefs first and calls Book() afterwards, because the book takes up the stored record
 * when it loads. The assertions then look at both sides: what the book reports and what text lies
 * under the store key. Each test runs in its own HostScope, which also captures the warnings that
 * are logged.
 */
using System.Globalization;
using LastWaypoint.Engine;
using LastWaypoint.Platform.DailyRewards;
using LastWaypoint.Testing;

namespace LastWaypoint.Platform.Tests.DailyRewards;

public sealed class DailyRewardBookTests : IDisposable
{
    private const string Key = DailyRewardBook.StoreKey;
    /// <summary>
    /// The odd 250 milliseconds matter: the exact round-trip comparison would fail if the stored
    /// text dropped fractions of a second.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 14, 9, 30, 15, 250, DateTimeKind.Local);
    private readonly HostScope scope = new();
    private DateTime now = Start;

    public void Dispose() => scope.Dispose();

    private DailyRewardBook Book(int days = 7)
    {
        // The lambda reads the field at each call, so a test can move the time after the book is
        // built and loaded.
        var book = new DailyRewardBook(days, () => now);
        book.Load();
        return book;
    }

    /// <summary>
    /// Goes through ToJson, so the stored text has the form the record itself writes. Malformed
    /// texts are set directly by the test that needs them.
    /// </summary>
    private static void Store(DateTime lastTime, int day, bool canClaim, bool canRedeem)
        => Prefs.SetString(Key, new DailyRewardRecord(lastTime, day, canClaim, canRedeem).ToJson());

    [Fact]
    public void The_record_is_compact_json_with_the_four_members_in_order()
    {
        string json = new DailyRewardRecord(Start, 3, false, true).ToJson();
        string time = Start.ToString("o", CultureInfo.InvariantCulture);
        // Compared as one exact string, so a space, a renamed member or a changed order fails
        // here.
        Assert.Equal("{\"lastTime\":\"" + time + "\",\"currDay\":3,\"canClaimReward\":false,\"canRedeemReward\":true}", json);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    public void The_date_text_reads_back_exactly_whatever_the_culture_it_was_written_and_read_in(string culture)
    {
        // The culture belongs to the thread, so it is put back in the finally block even when an
        // assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Some of these cultures use another calendar by default. Under th-TH the year 2026
            // would be written as 2569 if the date were formatted by culture.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            string json = new DailyRewardRecord(Start, 2, true, false).ToJson();
            CultureInfo.CurrentCulture = new CultureInfo("ja-JP");
            Assert.True(DailyRewardRecord.TryParse(json, out var back));
            Assert.Equal(Start, back.LastTime);
            Assert.Equal(2, back.CurrDay);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_fresh_store_offers_day_1_at_once_and_writes_nothing_until_the_first_claim()
    {
        var book = Book();
        Assert.True(book.CanClaim);
        Assert.Equal(DailyRewardDayState.Available, book.StateOf(1));
        Assert.Equal(DailyRewardDayState.Unavailable, book.StateOf(2));
        // Loading with no stored record keeps the default in memory only; the claim below is what
        // first writes the key.
        Assert.False(Prefs.HasKey(Key));

        Assert.True(book.TryClaim(out int day));
        Assert.Equal(1, day);
        // The record names the day on offer next, so claiming day 1 stores day 2 with the claim
        // flag off. That is why day 2 reads Available below while CanClaim is still false: the
        // state tells the position in the cycle, not whether the wait is over.
        Assert.Equal(new DailyRewardRecord(now, 2, false, false).ToJson(), Prefs.GetString(Key));
        Assert.Equal(DailyRewardDayState.Claimed, book.StateOf(1));
        Assert.Equal(DailyRewardDayState.Available, book.StateOf(2));
        Assert.False(book.CanClaim);
        Assert.False(book.TryClaim(out _));
    }

    [Fact]
    public void The_next_claim_opens_24_hours_after_the_last_and_the_timer_counts_down_to_it()
    {
        var book = Book();
        book.TryClaim(out _);
        // 24:00:00 less 23:59:30 leaves the 30 seconds expected below.
        now = Start.AddHours(23).AddMinutes(59).AddSeconds(30);
        Assert.False(book.CanClaim);
        Assert.Equal(TimeSpan.FromSeconds(30), book.TimeUntilNextClaim);
        Assert.Equal("00:00:30", DailyRewardCalendar.TimerText(book.TimeUntilNextClaim));
        // Exactly 24 hours is already enough; the limit is inclusive.
        now = Start.AddHours(24);
        Assert.True(book.CanClaim);
        Assert.Equal(TimeSpan.Zero, book.TimeUntilNextClaim);
    }

    [Fact]
    public void A_claim_on_the_last_day_starts_the_cycle_again_and_marks_it_redeemable()
    {
        // 25 hours is past the 24-hour wait but short of the 48 hours that restart the cycle, so
        // day 7 is still on offer.
        Store(Start.AddHours(-25), 7, false, false);
        var book = Book();
        Assert.True(book.TryClaim(out int day));
        Assert.Equal(7, day);
        Assert.Equal(new DailyRewardRecord(now, 1, false, true), book.Record);
    }

    /// <summary>
    /// The stored day is 4. At 10 hours the wait still runs; at 30 and 47.9 hours day 4 can be
    /// claimed; from exactly 48 hours the offer falls back to day 1.
    /// </summary>
    [Theory]
    [InlineData(30, 4, true)]
    [InlineData(47.9, 4, true)]
    [InlineData(48, 1, true)]
    [InlineData(50, 1, true)]
    [InlineData(10, 4, false)]
    public void A_run_after_a_claim_keeps_the_cycle_until_two_whole_days_have_passed(double hours, int offeredDay, bool claimable)
    {
        Store(Start.AddHours(-hours), 4, false, true);
        var book = Book();
        Assert.Equal(offeredDay, book.Record.CurrDay);
        Assert.Equal(claimable, book.CanClaim);
        // Only a restart at day 1 clears the redeemed mark.
        Assert.Equal(offeredDay != 1, book.Record.CanRedeemReward);
    }

    /// <summary>
    /// The cases fail at different stages: text that is no JSON, a date that cannot be read, days 0
    /// and 9 outside the seven-day cycle, a flag of the wrong type, and an array in place of an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"lastTime\":\"yesterday\",\"currDay\":2,\"canClaimReward\":true,\"canRedeemReward\":false}")]
    [InlineData("{\"lastTime\":\"2026-03-14T09:30:15.0000000+00:00\",\"currDay\":0,\"canClaimReward\":true,\"canRedeemReward\":false}")]
    [InlineData("{\"lastTime\":\"2026-03-14T09:30:15.0000000+00:00\",\"currDay\":9,\"canClaimReward\":true,\"canRedeemReward\":false}")]
    [InlineData("{\"lastTime\":\"2026-03-14T09:30:15.0000000+00:00\",\"currDay\":2,\"canClaimReward\":\"yes\",\"canRedeemReward\":false}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_record_that_does_not_parse_is_replaced_by_the_default_with_a_warning_and_nothing_else_is_lost(string text)
    {
        Prefs.SetString(Key, text);
        // An unrelated key, to show that the repair touches the reward record alone.
        Prefs.SetInt("PlayerCoins", 321);
        var book = Book();
        Assert.Equal(DailyRewardRecord.Default(now), book.Record);
        Assert.Single(scope.Capture.Warnings);
        // Unlike a missing record, a broken one is overwritten during the load itself.
        Assert.Equal(book.Record.ToJson(), Prefs.GetString(Key));
        Assert.Equal(321, Prefs.GetInt("PlayerCoins"));
        Assert.True(book.CanClaim);
    }

    [Fact]
    public void A_record_from_the_future_counts_the_wait_from_now()
    {
        // Left as it is, a time three days ahead would mean a wait of 96 hours. Loading pulls it
        // back to now, which caps the wait at 24 hours and keeps day 5.
        Store(Start.AddDays(3), 5, false, false);
        var book = Book();
        Assert.Equal(5, book.Record.CurrDay);
        Assert.Equal(now, book.Record.LastTime);
        Assert.False(book.CanClaim);
        Assert.Equal(TimeSpan.FromHours(24), book.TimeUntilNextClaim);
        now = Start.AddHours(24);
        Assert.True(book.CanClaim);
    }
}
