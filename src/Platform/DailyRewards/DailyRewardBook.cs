using LastWaypoint.Engine;

namespace LastWaypoint.Platform.DailyRewards;

public enum DailyRewardDayState
{
    Claimed,
    Available,
    Unavailable,
}

/// <summary>
/// The calendar's rules on its record: one claim per 24 hours, a restart at day 1 after two whole days
/// away, and a full cycle marking the record as redeemable. The clock is injected so tests are exact.
/// </summary>
public sealed class DailyRewardBook
{
    public const string StoreKey = "VORLANE_DAILY_REWARD_STORE";
    public static readonly TimeSpan ClaimInterval = TimeSpan.FromHours(24);
    public static readonly TimeSpan ResetAfter = TimeSpan.FromDays(2);

    private readonly Func<DateTime> clock;

    public DailyRewardBook(int days, Func<DateTime>? clock = null)
    {
        Days = Math.Max(1, days);
        this.clock = clock ?? (() => DateTime.Now);
        Record = DailyRewardRecord.Default(this.clock());
    }

    public int Days { get; }

    public DailyRewardRecord Record { get; private set; }

    public DateTime Now => clock();

    /// <summary>Reads the record as a run first uses the calendar; a missing one stays unwritten until the first claim.</summary>
    public void Load()
    {
        var now = clock();
        if (!Prefs.HasKey(StoreKey))
        {
            Record = DailyRewardRecord.Default(now);
            return;
        }
        string text = Prefs.GetString(StoreKey, "");
        if (!DailyRewardRecord.TryParse(text, out var record) || record.CurrDay > Days)
        {
            Log.Warning("[DailyReward] The stored record could not be read; starting again at day 1");
            Record = DailyRewardRecord.Default(now);
            Write();
            return;
        }
        if (record.LastTime > now)
        {
            // The clock was moved back: count the wait from now instead of from a time that has not come.
            record = record with { LastTime = now };
            Record = record;
            Write();
            return;
        }
        Record = record;
        if (now - record.LastTime >= ResetAfter)
        {
            Record = DailyRewardRecord.Default(now);
            Write();
        }
    }

    /// <summary>True once the day on offer can be claimed; 24 hours after a claim it becomes so by itself.</summary>
    public bool CanClaim
    {
        get
        {
            if (!Record.CanClaimReward && clock() - Record.LastTime >= ClaimInterval) Record = Record with { CanClaimReward = true };
            return Record.CanClaimReward;
        }
    }

    public TimeSpan TimeUntilNextClaim
    {
        get
        {
            if (CanClaim) return TimeSpan.Zero;
            var left = Record.LastTime + ClaimInterval - clock();
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    /// <summary>State of a day counted from 1.</summary>
    public DailyRewardDayState StateOf(int day)
    {
        if (day < Record.CurrDay) return DailyRewardDayState.Claimed;
        if (day == Record.CurrDay) return DailyRewardDayState.Available;
        return DailyRewardDayState.Unavailable;
    }

    /// <summary>Claims the day on offer; false (and nothing written) when it cannot be claimed yet.</summary>
    public bool TryClaim(out int claimedDay)
    {
        claimedDay = 0;
        if (!CanClaim) return false;
        claimedDay = Record.CurrDay;
        int next = Record.CurrDay + 1;
        bool redeem = Record.CanRedeemReward;
        if (next > Days)
        {
            next = 1;
            redeem = true;
        }
        Record = new DailyRewardRecord(clock(), next, false, redeem);
        Write();
        return true;
    }

    private void Write() => Prefs.SetString(StoreKey, Record.ToJson());
}
