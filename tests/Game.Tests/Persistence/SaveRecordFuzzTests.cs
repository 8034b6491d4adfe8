/*
 * Feeds generated records to DataPackString and SaveData and compares the outcome with rules
 * worked out here. NextRecord supplies either a record assembled from random parts or a good one
 * that Mutated has damaged. The first test checks the decoder by itself; the load tests then use
 * that decoder to predict what SaveData should read. Each test runs on its own instance and so
 * starts the same random sequence anew, but an added or removed draw changes the records that
 * follow it. SaveData is static, hence the Serial collection.
 */
using System.Globalization;
using System.Text;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Persistence;

/// <summary>
/// Thousands of random and damaged records through the decoder and the play-record load. A fixed
/// seed keeps every run the same, so a failure can be replayed.
/// </summary>
[Collection("Serial")]
public sealed class SaveRecordFuzzTests : IDisposable
{
    /// <summary>
    /// The order is that in which the load reads the entries. Sentinels, the value arrays in the
    /// tests and the index of InRange all follow it, so they have to change together.
    /// </summary>
    private static readonly string[] RecordKeys =
        [SaveDataKeys.CURRENT_STAGE, SaveDataKeys.EVALUATION, SaveDataKeys.PLAY_COUNT, SaveDataKeys.PLAY_DAY, SaveDataKeys.IS_FIRST_LAUNCH];

    /// <summary>
    /// Besides the real keys there are an unknown one, an empty one, one in the wrong case and one
    /// from the setting record. The round-trip test also looks up each key in this list.
    /// </summary>
    private static readonly string[] Keys = [.. RecordKeys, SaveDataKeys.PLAY_DATE, "EXTRA", "", "current_stage", "SOUND_VOLUME"];
    /// <summary>
    /// The integer code is listed four times out of fourteen, because play entries need it and an
    /// even choice would rarely get the load past its first value.
    /// </summary>
    private static readonly string[] Codes = ["i", "i", "i", "i", "f", "b", "s", "x", "", "int", "float", "I", "bool", "s2"];
    /// <summary>
    /// Values at the edge of what a parser may accept: the first integers beyond the 32-bit range
    /// on either side, spaces, signs, other notations and digits of another script.
    /// </summary>
    private static readonly string[] Junk = ["abc", "2147483648", "-2147483649", "-", " 5", "5 ", "0x10", "1e3", "NaN", "∞", "٣", "1_000", "+7", "--1", "True ", "\t"];
    /// <summary>
    /// The comma appears three times, so damage often hits the field structure and not just a
    /// value.
    /// </summary>
    private const string Noise = ",,,iifbs0123456789-.TtOoNn xé\u0000";

    // Values before each load that no generated record holds, so any change shows.
    private static readonly int[] Sentinels = [-777_001, -777_002, -777_003, -777_004, -777_005];
    private const int DateSentinel = -777_006;

    private readonly TestGame mGame = new(scene: null);
    private readonly Random mRandom = new(20250418);

    public SaveRecordFuzzTests()
    {
        mGame.Engine.Clock = new FixedClock(new DateTime(2025, 4, 18, 12, 0, 0));
        // The loops log thousands of messages, so the log is kept short.
        mGame.Engine.Log.Capacity = 50;
    }

    public void Dispose() => mGame.Dispose();

    private T Pick<T>(IReadOnlyList<T> items) => items[mRandom.Next(items.Count)];

    /// <summary>
    /// Half the draws give a whole number from -100 to 99999; the rest are split evenly between a
    /// fraction from -5 to 5, a boolean-like word, an empty value and junk.
    /// </summary>
    private string RandomValue() => mRandom.Next(8) switch
    {
        < 4 => mRandom.Next(-100, 100_000).ToString(CultureInfo.InvariantCulture),
        4 => (mRandom.NextSingle() * 10 - 5).ToString("G9", CultureInfo.InvariantCulture),
        5 => Pick(["true", "False", "TRUE", "yes"]),
        6 => "",
        _ => Pick(Junk),
    };

    private string RandomRecord()
    {
        // About one record in twelve gets a wrong tag, which the decoder has to report by
        // returning false.
        var fields = new List<string> { mRandom.Next(12) == 0 ? Pick(["", "TONKATSUX", "tonkatsu", " TONKATSU"]) : DataPackString.KEY_STR };
        var groups = mRandom.Next(0, 9);
        for (var g = 0; g < groups; g++)
        {
            fields.Add(Pick(Keys));
            fields.Add(RandomValue());
            fields.Add(Pick(Codes));
        }
        var record = string.Join(",", fields);
        // One in six gets a trailing comma, and one in six loses its last field. The guard is
        // needed for a record that is only a tag: LastIndexOf would give -1 there, and the range
        // would throw.
        return mRandom.Next(6) switch
        {
            0 => record + ",",
            1 when record.Contains(',', StringComparison.Ordinal) => record[..record.LastIndexOf(',')],
            _ => record,
        };
    }

    private string GoodRecord()
    {
        var pack = new DataPackString();
        // The values run from -10 to 9999, so even a good record often holds some that the load
        // has to bring into range.
        foreach (var key in RecordKeys) pack.put(key, mRandom.Next(-10, 10_000));
        // Gives 20250101 to 20251231, including numbers that are no calendar date, such as
        // 20250199, for which the load has to fall back to -1.
        if (mRandom.Next(2) == 0) pack.put(SaveDataKeys.PLAY_DATE, 20250000 + mRandom.Next(101, 1232));
        return pack.Encode();
    }

    private string Mutated(string record)
    {
        var sb = new StringBuilder(record);
        var count = mRandom.Next(1, 4);
        // Removing or cutting can empty the text, and indexing an empty builder would throw, so
        // the loop stops there.
        for (var m = 0; m < count && sb.Length > 0; m++)
        {
            var at = mRandom.Next(sb.Length);
            switch (mRandom.Next(6))
            {
                case 0: sb.Remove(at, 1); break;
                case 1: sb.Insert(at, Noise[mRandom.Next(Noise.Length)]); break;
                case 2: sb[at] = Noise[mRandom.Next(Noise.Length)]; break;
                case 3: sb.Length = at; break;
                case 4: sb.Append(',').Append(Pick(Keys)).Append(',').Append(RandomValue()).Append(',').Append(Pick(Codes)); break;
                default:
                    var fields = sb.ToString().Split(',');
                    if (fields.Length > 2)
                    {
                        // Starting at 1 leaves the tag in place. Both draws may hit the same
                        // field, in which case the record stays as it was.
                        var i = mRandom.Next(1, fields.Length);
                        var j = mRandom.Next(1, fields.Length);
                        (fields[i], fields[j]) = (fields[j], fields[i]);
                    }
                    sb.Clear().Append(string.Join(",", fields));
                    break;
            }
        }
        return sb.ToString();
    }

    private string NextRecord() => mRandom.Next(2) == 0 ? RandomRecord() : Mutated(GoodRecord());

    /// <summary>Decodes like the load does; null when the decode raised its error.</summary>
    private static DataPackString? Decode(string record)
    {
        var pack = new DataPackString();
        try
        {
            // The result is ignored on purpose: a record without the tag leaves the pack without
            // entries, so later lookups find nothing, just as in a failed load.
            pack.Decode(record);
            return pack;
        }
        catch (DataPackFormatException)
        {
            return null;
        }
    }

    [Fact]
    public void Decoder_returns_or_raises_its_own_error_and_what_it_read_survives_a_round_trip()
    {
        for (var n = 0; n < 4000; n++)
        {
            var record = NextRecord();
            var pack = new DataPackString();
            bool tagged;
            try
            {
                tagged = pack.Decode(record);
            }
            catch (DataPackFormatException)
            {
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"'{record}' raised {e.GetType().Name}: {e.Message}");
                // Assert.Fail already throws, but the compiler needs this return to accept that
                // tagged is assigned below.
                return;
            }
            if (!tagged)
            {
                // An untagged record must leave nothing behind, so the pack encodes to the bare
                // tag.
                Assert.Equal(DataPackString.KEY_STR, pack.Encode());
                continue;
            }

            var again = new DataPackString();
            Assert.True(again.Decode(pack.Encode()), record);
            foreach (var key in Keys)
            {
                var before = pack.get(key);
                var after = again.get(key);
                // Text may cost a float its last digits, so finite ones may differ by a millionth
                // of their size, or by 0.000001 when they are smaller than 1. Other values,
                // including NaN and infinity, must be equal.
                if (before is float f && float.IsFinite(f))
                    Assert.True(Math.Abs(f - Assert.IsType<float>(after)) <= 1e-6f * Math.Max(1f, Math.Abs(f)), $"{key} of '{record}'");
                else Assert.Equal(before, after);
            }
        }
    }

    [Fact]
    public void Failed_loads_keep_every_value_they_had_not_reached()
    {
        var store = mGame.Engine.Store;
        var failures = 0;
        for (var n = 0; n < 4000; n++)
        {
            var record = NextRecord();
            // About one record in 25 is stored without the encoding, and the load is expected to
            // refuse it. The prediction below then has no pack and expects no value to change.
            var raw = mRandom.Next(25) == 0;
            store.SetString(SaveDataKeys.PLAY_DATA_HEADER, "true");
            if (raw) store.SetString(SaveDataKeys.PLAY_DATA, record);
            else new DataPackString().setStore(SaveDataKeys.PLAY_DATA, record);

            SaveData.CurrentStage = Sentinels[0];
            SaveData.Evaluation = Sentinels[1];
            SaveData.PlayCount = Sentinels[2];
            SaveData.PlayDay = Sentinels[3];
            SaveData.IsFirstLaunch = Sentinels[4];
            SaveData.PlayDate = DateSentinel;
            SaveData.PlayStage = 4;
            SaveData.PlayResult = 0.625f;
            SaveData.SoundVolume = 0.75f;

            var loaded = SaveData.loadPlayData();

            int[] values = [SaveData.CurrentStage, SaveData.Evaluation, SaveData.PlayCount, SaveData.PlayDay, SaveData.IsFirstLaunch];
            var context = $"record '{record}' (raw {raw})";
            Assert.Equal(4, SaveData.PlayStage);
            Assert.Equal(0.625f, SaveData.PlayResult);
            Assert.Equal(0.75f, SaveData.SoundVolume);

            var pack = raw ? null : Decode(record);
            // Repeats the load's walk: entries count as reached up to the first that is missing or
            // not an integer. Those must hold the value brought into range, so a PlayCount of 40
            // becomes 5, and those after it must still hold their sentinels.
            var reached = 0;
            if (pack is not null)
            {
                while (reached < RecordKeys.Length && pack.get(RecordKeys[reached]) is int v)
                {
                    var expected = InRange(v, reached);
                    Assert.True(expected == values[reached], $"{RecordKeys[reached]} of {context}: {values[reached]}, expected {expected}");
                    reached++;
                }
            }
            for (var k = reached; k < RecordKeys.Length; k++)
                Assert.True(values[k] == Sentinels[k], $"{RecordKeys[k]} changed by the failed {context}: {values[k]}");

            var complete = reached == RecordKeys.Length;
            Assert.True(complete == loaded, context);
            // The date is read only after the five entries have succeeded. A complete record with
            // no usable date gives -1, while a failed load leaves the date sentinel alone.
            if (complete) Assert.Equal(pack!.get(SaveDataKeys.PLAY_DATE) is int date && IsDate(date) ? date : -1, SaveData.PlayDate);
            else Assert.Equal(DateSentinel, SaveData.PlayDate);

            // the allowance never throws, whatever a record left behind
            SaveData.CheckDay();

            if (!loaded)
            {
                failures++;
                // Checks the 1st, 21st, 41st failure and so on, since each check saves and loads
                // again.
                if (failures % 20 == 1) CheckTheNextSaveKeepsAndReplaces(store.GetString(SaveDataKeys.PLAY_DATA), context);
            }
        }
        // Without this floor the test could pass on records that nearly all load, and the failure
        // paths would go unchecked.
        Assert.True(failures > 1000, $"only {failures} of the fuzzed records failed to load: the generator is too kind");
    }

    /// <summary>The value a load gives for the <paramref name="index"/>-th play entry read as <paramref name="v"/>: brought into its range.</summary>
    private static int InRange(int v, int index) => index switch
    {
        0 => Math.Clamp(v, 1, 8),
        1 => Math.Max(v, 0),
        2 => Math.Clamp(v, 0, SaveData.PlaysPerDay),
        3 => v is -1 or (>= 1 and <= 31) ? v : -1,
        _ => v is 1 or -1 ? v : -1,
    };

    /// <summary>A saved PlayDate the load takes as it is: a real calendar date yyyymmdd.</summary>
    private static bool IsDate(int d) =>
        DateTime.TryParseExact(d.ToString(System.Globalization.CultureInfo.InvariantCulture), "yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var t) && t.Year >= 2000;

    private void CheckTheNextSaveKeepsAndReplaces(string unreadable, string context)
    {
        var store = mGame.Engine.Store;
        // Taken after the day check in the loop, so day and count may already be refilled values
        // and not sentinels.
        int[] before = [SaveData.CurrentStage, SaveData.Evaluation, SaveData.PlayCount, SaveData.PlayDay, SaveData.IsFirstLaunch];
        Assert.True(SaveData.savePlayData(), context);
        Assert.Equal(unreadable, store.GetString(SaveDataKeys.PLAY_DATA_BACKUP));
        Assert.True(SaveData.loadPlayData(), context);
        // Select hands InRange each value with its position, which picks the range: a stage of
        // -777001 comes back as 1 and an evaluation of -777002 as 0.
        int[] after = [SaveData.CurrentStage, SaveData.Evaluation, SaveData.PlayCount, SaveData.PlayDay, SaveData.IsFirstLaunch];
        // What the failed load left (the sentinels lie out of range on purpose) comes back in range.
        Assert.Equal(before.Select(InRange), after);
        // Removed so that the next check cannot pass on the backup left by this one.
        store.DeleteKey(SaveDataKeys.PLAY_DATA_BACKUP);
    }

    [Fact]
    public void Setting_loads_never_throw_and_keep_the_volume_when_they_fail()
    {
        var store = mGame.Engine.Store;
        for (var n = 0; n < 2000; n++)
        {
            // General records rarely hold a float volume, so a third of the draws damage a valid
            // setting record to give both outcomes.
            var record = mRandom.Next(3) == 0 ? Mutated("TONKATSU,SOUND_VOLUME,0.5,f") : NextRecord();
            store.SetString(SaveDataKeys.SETTING_DATA_HEADER, "true");
            new DataPackString().setStore(SaveDataKeys.SETTING_DATA, record);
            SaveData.SoundVolume = 0.125f;

            var loaded = SaveData.loadSettingData();

            // Only a float entry counts as a volume. A decoding error, a missing key or another
            // type gives null, which stands for a failed load that keeps 0.125.
            var expected = Decode(record)?.get(SaveDataKeys.SOUND_VOLUME) is float f ? f : (float?)null;
            Assert.True(loaded == expected.HasValue, record);
            Assert.Equal(expected ?? 0.125f, SaveData.SoundVolume);
        }
    }
}
