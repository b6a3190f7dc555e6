/*
 * Holds the state of the reward calendar as an immutable value and converts it to and from JSON
 * text. DailyRewardBook stores what ToJson returns and gives it back to TryParse when it loads.
 * The time passes through FormatTime and TryParseTime, which must agree on the "o" format.
 * TryParse checks only that the day is at least 1; the book compares it with the calendar's
 * length.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LastWaypoint.Platform.DailyRewards;

/// <summary>
/// The calendar's record in the preference store. The time is written as a round-trip ISO 8601 local
/// time with its offset, so a change of culture between runs can neither misread nor break it.
/// </summary>
public sealed record DailyRewardRecord(DateTime LastTime, int CurrDay, bool CanClaimReward, bool CanRedeemReward)
{
    /// <summary>
    /// Day 1 is claimable at once, so the time given here starts no 24-hour wait.
    /// </summary>
    public static DailyRewardRecord Default(DateTime now) => new(now, 1, true, false);

    public static string FormatTime(DateTime time) => time.ToLocalTime().ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParseTime(string text, out DateTime time)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
        {
            // The book subtracts this from its clock, and DateTime arithmetic ignores Kind, so the
            // result is made local. A text ending in "Z" is converted from UTC; one without an
            // offset keeps its digits and counts as local.
            time = parsed.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(parsed, DateTimeKind.Local) : parsed.ToLocalTime();
            return true;
        }
        time = default;
        return false;
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer's block must end before the buffer is read, since disposing it flushes the
        // JSON into the stream. The relaxed encoder leaves the "+" of an offset readable instead
        // of escaping it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("lastTime", FormatTime(LastTime));
            writer.WriteNumber("currDay", CurrDay);
            writer.WriteBoolean("canClaimReward", CanClaimReward);
            writer.WriteBoolean("canRedeemReward", CanRedeemReward);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>False for anything but an object with the four members of the right types and a day from 1.</summary>
    public static bool TryParse(string? text, out DailyRewardRecord record)
    {
        // Set first so that each refusal below still hands back a usable record.
        record = Default(DateTime.Now);
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("lastTime", out var lastTime) || lastTime.ValueKind != JsonValueKind.String) return false;
            if (!TryParseTime(lastTime.GetString()!, out var time)) return false;
            // The kind is tested first because TryGetInt32 throws on a non-number, which the catch
            // below does not cover; 1.5 or 3000000000 makes it return false.
            if (!root.TryGetProperty("currDay", out var day) || day.ValueKind != JsonValueKind.Number || !day.TryGetInt32(out int currDay) || currDay < 1) return false;
            if (!TryBool(root, "canClaimReward", out bool canClaim) || !TryBool(root, "canRedeemReward", out bool canRedeem)) return false;
            record = new DailyRewardRecord(time, currDay, canClaim, canRedeem);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryBool(JsonElement root, string name, out bool value)
    {
        value = false;
        // A missing member, the string "true" or the number 1 is refused, not read as false.
        if (!root.TryGetProperty(name, out var e)) return false;
        if (e.ValueKind == JsonValueKind.True) value = true;
        else if (e.ValueKind != JsonValueKind.False) return false;
        return true;
    }
}
