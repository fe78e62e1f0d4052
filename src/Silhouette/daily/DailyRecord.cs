using System.Buffers.Binary;

namespace Silhouette.Daily;

/// <summary>How a day was played: its best stars (0–3), the hints and seconds of that best play, and whether it was solved on the day itself.</summary>
public sealed record DailyResult(DateOnly Date, int Stars, int Hints, int Seconds, bool OnTheDay)
{
    /// <summary>The better of two plays of one day: more stars, then less time; solved on the day if either was.</summary>
    public DailyResult Best(DailyResult other)
    {
        var best = other.Stars > Stars || (other.Stars == Stars && other.Seconds < Seconds) ? other : this;
        return best with { OnTheDay = OnTheDay || other.OnTheDay };
    }
}

/// <summary>
/// The daily puzzle's results: one per day played, and the longest streak ever reached (kept apart, so
/// that it survives the oldest days being let go of). A day counts for a streak when it was solved on
/// that very day; playing it again, or a past day late, adds no day to a streak, and a clock set back
/// changes nothing that is kept. The bytes: "SLDY", a version, the count of days, the longest streak,
/// then twelve bytes a day, oldest first (little-endian).
/// </summary>
public sealed class DailyRecord
{
    public const int Version = 1;
    public const int HeaderSize = 16, EntrySize = 12;

    /// <summary>Days kept; past it the oldest go (more than ten years of daily play).</summary>
    public const int MaxDays = 4096;

    /// <summary>The longest file this version writes.</summary>
    public const int MaxBytes = HeaderSize + MaxDays * EntrySize;

    private static ReadOnlySpan<byte> Magic => "SLDY"u8;

    private readonly SortedDictionary<int, DailyResult> days = new();
    private int bestStreak;

    public IReadOnlyCollection<DailyResult> Days => days.Values;

    public DailyResult? Of(DateOnly date) => days.TryGetValue(date.DayNumber, out var r) ? r : null;

    /// <summary>A finished play of <paramref name="date"/>, on the player's day <paramref name="today"/>.</summary>
    public void Add(DateOnly date, int stars, int hints, int seconds, DateOnly today) =>
        Put(new DailyResult(date, Math.Clamp(stars, 0, 3), Math.Clamp(hints, 0, 255), Math.Max(0, seconds), date == today));

    private void Put(DailyResult r)
    {
        days[r.Date.DayNumber] = days.TryGetValue(r.Date.DayNumber, out var old) ? old.Best(r) : r;
        while (days.Count > MaxDays)
        {
            bestStreak = LongestStreak;
            days.Remove(days.Keys.First());
        }
        bestStreak = Math.Max(bestStreak, LongestRun());
    }

    /// <summary>Days in a row solved on their day, up to today (or up to yesterday while today is still open).</summary>
    public int CurrentStreak(DateOnly today)
    {
        var day = Solved(today) ? today : today.AddDays(-1);
        int n = 0;
        while (Solved(day))
        {
            n++;
            day = day.AddDays(-1);
        }
        return n;
    }

    public int LongestStreak => Math.Max(bestStreak, LongestRun());

    private bool Solved(DateOnly d) => days.TryGetValue(d.DayNumber, out var r) && r.OnTheDay;

    private int LongestRun()
    {
        int best = 0, run = 0, previous = int.MinValue;
        foreach (var (number, r) in days)
        {
            if (!r.OnTheDay) { run = 0; previous = int.MinValue; continue; }
            run = number == previous + 1 ? run + 1 : 1;
            previous = number;
            best = Math.Max(best, run);
        }
        return best;
    }

    /// <summary>Takes in another record of the same player (a file read late): the better play of each day, the longer streak.</summary>
    public void Merge(DailyRecord other)
    {
        foreach (var r in other.days.Values) Put(r);
        bestStreak = Math.Max(bestStreak, other.bestStreak);
    }

    public byte[] Encode()
    {
        var bytes = new byte[HeaderSize + days.Count * EntrySize];
        Magic.CopyTo(bytes);
        bytes[4] = Version;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), (ushort)days.Count);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), LongestStreak);
        int at = HeaderSize;
        foreach (var r in days.Values)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), r.Date.DayNumber);
            bytes[at + 4] = (byte)r.Stars;
            bytes[at + 5] = (byte)r.Hints;
            bytes[at + 6] = (byte)(r.OnTheDay ? 1 : 0);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 8), r.Seconds);
            at += EntrySize;
        }
        return bytes;
    }

    /// <summary>What reading a file's bytes came to.</summary>
    public enum ReadOutcome { Read, NotOurs, Newer }

    /// <summary>
    /// A record from a file's bytes. <see cref="ReadOutcome.NotOurs"/>: not a daily file at all (wrong
    /// start, or a header cut short). <see cref="ReadOutcome.Newer"/>: a later version's file, which this one
    /// must leave as it is. A file cut short in its days keeps the whole days it holds; a day that makes
    /// no sense (a date out of range, more than three stars) is skipped.
    /// </summary>
    public static ReadOutcome Decode(ReadOnlySpan<byte> bytes, out DailyRecord record)
    {
        record = new DailyRecord();
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual(Magic)) return ReadOutcome.NotOurs;
        if (bytes[4] > Version) return ReadOutcome.Newer;
        if (bytes[4] == 0) return ReadOutcome.NotOurs;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        int streak = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        int whole = Math.Min(count, (bytes.Length - HeaderSize) / EntrySize);
        for (int i = 0; i < whole; i++)
        {
            var e = bytes.Slice(HeaderSize + i * EntrySize, EntrySize);
            int number = BinaryPrimitives.ReadInt32LittleEndian(e);
            int seconds = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            if (number < DateOnly.MinValue.DayNumber || number > DateOnly.MaxValue.DayNumber || e[4] > 3 || seconds < 0) continue;
            record.Put(new DailyResult(DateOnly.FromDayNumber(number), e[4], e[5], seconds, (e[6] & 1) != 0));
        }
        record.bestStreak = Math.Max(record.bestStreak, Math.Clamp(streak, 0, MaxDays * 16));
        return ReadOutcome.Read;
    }
}
