/*
 * These tests pin down the save record format: the tag TONKATSU followed by groups of key, value
 * and type code, all separated by commas. Entries enter a DataPackString through put or Decode,
 * and Encode writes them out in order. Separately, setStore and getStoreData move finished text in
 * and out of the engine's store as Base64, without touching the entries. The exact strings matter,
 * since a change in them would change how existing saves are read.
 */
using System.Globalization;
using System.Text;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Persistence;

/// <summary>
/// A pack is built without being given an engine, yet it logs to and stores in the one mGame
/// started, so these tests must not run beside others that start an engine.
/// </summary>
[Collection("Serial")]
public sealed class DataPackStringTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, so the log and the store carry nothing over from another
    /// test.
    /// </summary>
    private readonly TestGame mGame = new(scene: null);

    public void Dispose() => mGame.Dispose();

    private Log Log => mGame.Engine.Log;

    /// <summary>
    /// Decodes into an empty pack and insists that the record was accepted, so what the pack then
    /// holds comes from that record alone.
    /// </summary>
    private static DataPackString Decoded(string record)
    {
        var pack = new DataPackString();
        Assert.True(pack.Decode(record));
        return pack;
    }

    /// <summary>
    /// The tag stands alone, with no comma after it; "TONKATSU," counts as a broken record in a
    /// later test.
    /// </summary>
    [Fact]
    public void Empty_map_encodes_as_the_tag_and_decodes_to_nothing()
    {
        var pack = new DataPackString();
        Assert.Equal("TONKATSU", pack.Encode());

        var back = Decoded("TONKATSU");
        Assert.Equal("TONKATSU", back.Encode());
    }

    /// <summary>
    /// A missing tag is reported by returning false, not by an exception. The match is exact: lower
    /// case or a space after the tag is refused, and the entry put before stays.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tonkatsu,a,1,i")]
    [InlineData("TONKATSU ,a,1,i")]
    [InlineData("a,1,i")]
    public void Text_without_the_tag_is_refused_and_adds_nothing(string text)
    {
        var pack = new DataPackString();
        pack.put("kept", 7);
        Assert.False(pack.Decode(text));
        Assert.Equal("TONKATSU,kept,7,i", pack.Encode());
    }

    /// <summary>
    /// Decode merges: a is untouched, b takes the new value in its old place, and c is appended. A
    /// caller that wants only the record's entries needs an empty pack.
    /// </summary>
    [Fact]
    public void Decode_adds_to_the_entries_already_there()
    {
        var pack = new DataPackString();
        pack.put("a", 1);
        pack.put("b", 2);
        Assert.True(pack.Decode("TONKATSU,b,3,i,c,x,s"));
        Assert.Equal("TONKATSU,a,1,i,b,3,i,c,x,s", pack.Encode());
    }

    /// <summary>
    /// A group with an unknown code letter is skipped without an error and decoding goes on. Longer
    /// codes such as "int" are accepted but written back as "i", a repeated key keeps its last
    /// value, and a text group may have an empty key and value.
    /// </summary>
    [Theory]
    [InlineData("TONKATSU,a,1,x,b,2,i", "TONKATSU,b,2,i")]
    [InlineData("TONKATSU,a,1,?,b,2,i,c,3,z", "TONKATSU,b,2,i")]
    [InlineData("TONKATSU,a,5,int", "TONKATSU,a,5,i")]
    [InlineData("TONKATSU,a,0.5,float", "TONKATSU,a,0.5,f")]
    [InlineData("TONKATSU,a,hello,string,b,true,bool", "TONKATSU,a,hello,s,b,True,b")]
    [InlineData("TONKATSU,a,1,i,a,2,i", "TONKATSU,a,2,i")]
    [InlineData("TONKATSU,,,s", "TONKATSU,,,s")]
    public void Groups_decode_by_the_first_letter_of_their_code(string record, string reencoded) =>
        Assert.Equal(reencoded, Decoded(record).Encode());

    /// <summary>
    /// Encode writes "True", but reading ignores case. Other spellings, such as "yes" or "0", raise
    /// an error instead.
    /// </summary>
    [Theory]
    [InlineData("true")]
    [InlineData("TRUE")]
    [InlineData("True")]
    [InlineData("tRuE")]
    public void Booleans_read_in_any_letter_case(string written) =>
        Assert.Equal(true, Decoded($"TONKATSU,flag,{written},b").get("flag"));

    /// <summary>
    /// Values come back as objects, so the comparison checks the type as well as the number. The
    /// keys here equal the code letters on purpose of position: fields are told apart by place, not
    /// by content.
    /// </summary>
    [Fact]
    public void Each_kind_reads_back_as_its_own_type()
    {
        var pack = Decoded("TONKATSU,b,False,b,i,-1,i,f,0.25,f,s,some text,s");
        Assert.Equal(false, pack.get("b"));
        Assert.Equal(-1, pack.get("i"));
        Assert.Equal(0.25f, pack.get("f"));
        Assert.Equal("some text", pack.get("s"));
        Assert.Null(pack.get("missing"));
    }

    /// <summary>
    /// Groups are stored one by one from the left, so those before the fault stay and those after
    /// it are never reached. An empty code is an error, unlike an unknown letter, which is skipped.
    /// The value 2147483648 fails because it is one more than an int can hold.
    /// </summary>
    [Theory]
    // fewer than three fields for the last group, a trailing comma included
    [InlineData("TONKATSU,a,1,i,", "a")]
    [InlineData("TONKATSU,a,1", "")]
    [InlineData("TONKATSU,", "")]
    [InlineData("TONKATSU,a,1,i,b,2", "a")]
    // an empty code field
    [InlineData("TONKATSU,a,1,", "")]
    [InlineData("TONKATSU,a,1,i,b,2,,c,3,i", "a")]
    // a value that is not of its kind
    [InlineData("TONKATSU,a,1,i,b,x,i", "a")]
    [InlineData("TONKATSU,a,1.5,i", "")]
    [InlineData("TONKATSU,a,2147483648,i", "")]
    [InlineData("TONKATSU,a,1,i,b,yes,b", "a")]
    [InlineData("TONKATSU,a,1,i,b,0,b", "a")]
    [InlineData("TONKATSU,a,1,i,c,s,s,b,0;5,f", "a,c")]
    [InlineData("TONKATSU,a,,f", "")]
    public void Broken_records_raise_a_decoding_error_after_the_groups_before_it(string record, string keptKeys)
    {
        var pack = new DataPackString();
        Assert.Throws<DataPackFormatException>(() => pack.Decode(record));
        // Splitting an empty string yields one empty key, so the case with nothing kept is handled
        // apart.
        var kept = keptKeys.Length == 0 ? [] : keptKeys.Split(',');
        foreach (var key in kept) Assert.NotNull(pack.get(key));
        // A pack of n entries encodes to 1 + 3n fields, and integer division by 3 drops the tag:
        // two entries give 7 / 3 = 2, none give 1 / 3 = 0.
        Assert.Equal(kept.Length, pack.Encode().Split(',').Length / 3);
    }

    /// <summary>
    /// Order follows the first put of each key, even when the new value has another type, as with
    /// "second" turning from a number into text.
    /// </summary>
    [Fact]
    public void A_replaced_key_keeps_its_place()
    {
        var pack = new DataPackString();
        pack.put("first", 1);
        pack.put("second", 2);
        pack.put("third", 3);
        pack.put("first", 10);
        pack.put("second", "two");
        Assert.Equal("TONKATSU,first,10,i,second,two,s,third,3,i", pack.Encode());
    }

    [Fact]
    public void Clear_removes_every_entry()
    {
        var pack = new DataPackString();
        pack.put("a", 1);
        pack.put("b", true);
        pack.Clear();
        Assert.Equal("TONKATSU", pack.Encode());
        Assert.Null(pack.get("a"));
    }

    /// <summary>
    /// Reals keep at most seven significant digits in these cases, so 1.2345678 is written as
    /// 1.234568.
    /// </summary>
    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.25f, "0.25")]
    [InlineData(0.5f, "0.5")]
    [InlineData(-3.75f, "-3.75")]
    [InlineData(0.1f, "0.1")]
    [InlineData(123456.7f, "123456.7")]
    [InlineData(1.2345678f, "1.234568")]
    public void Reals_are_written_with_a_point_under_any_culture(float value, string written)
    {
        foreach (var culture in new[] { "en-US", "de-DE", "fr-FR", "ar-SA", "sv-SE" })
        {
            // Disposed at the end of each pass, which restores the culture before the next one is
            // set.
            using var _ = new CultureScope(culture);
            var pack = new DataPackString();
            pack.put("v", value);
            Assert.Equal($"TONKATSU,v,{written},f", pack.Encode());
            // Compared with the written text and not with the original value, because the rounding
            // to seven digits can lose the last ones.
            Assert.Equal(float.Parse(written, CultureInfo.InvariantCulture), Decoded(pack.Encode()).get("v"));
        }
    }

    [Fact]
    public void Negative_integers_keep_a_plain_minus_under_any_culture()
    {
        // Some regional settings write U+2212 as their minus sign; a record never does.
        using var _ = new CultureScope("sv-SE");
        var pack = new DataPackString();
        pack.put("IsFirstLaunch", -1);
        pack.put("f", -0.5f);
        Assert.Equal("TONKATSU,IsFirstLaunch,-1,i,f,-0.5,f", pack.Encode());
        Assert.Equal(-1, Decoded(pack.Encode()).get("IsFirstLaunch"));
    }

    [Fact]
    public void Reals_with_a_decimal_comma_culture_read_with_a_point()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(2.5f, Decoded("TONKATSU,v,2.5,f").get("v"));
        // "2,5" would split into two fields: the value 2 and a code field "5", which no kind has.
        Assert.Null(Decoded("TONKATSU,v,2,5").get("v"));
    }

    /// <summary>
    /// A value of an unsupported type costs only its own entry: it gets an error line and the
    /// entries around it are still written.
    /// </summary>
    [Fact]
    public void Unsupported_values_are_left_out_with_the_error_line()
    {
        var pack = new DataPackString();
        pack.put("a", 1);
        pack.put("double", 1.5d);
        pack.put("none", null);
        pack.put("long", 5L);
        pack.put("b", 2);
        Assert.Equal("TONKATSU,a,1,i,b,2,i", pack.Encode());
        Assert.True(Log.Contains(LogLevel.Error, "[SaveLib] Encode Syntax Error double,1.5"));
        Assert.True(Log.Contains(LogLevel.Error, "[SaveLib] Encode Syntax Error long,5"));
        // The whole message is compared, since a null prints as nothing after the comma and a
        // partial match would also accept some other value there.
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message == "[SaveLib] Encode Syntax Error none,");
    }

    /// <summary>
    /// The format has no escape for its separator. A written "a,b" would add a field and shift each
    /// group behind it, so a comma in a key or in a text value drops that entry.
    /// </summary>
    [Fact]
    public void A_comma_the_record_cannot_carry_leaves_the_entry_out()
    {
        var pack = new DataPackString();
        pack.put("name", "a,b");
        pack.put("odd,key", 1);
        pack.put("ok", 2);
        Assert.Equal("TONKATSU,ok,2,i", pack.Encode());
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message == "[SaveLib] Encode Syntax Error name,a,b");
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message == "[SaveLib] Encode Syntax Error odd,key,1");
    }

    [Fact]
    public void Debug_log_shows_the_record_and_every_field()
    {
        var pack = new DataPackString { DebugLog = true };
        pack.put("a", 3);
        // Clears lines logged earlier, because the assertion compares the complete list of
        // messages.
        Log.ClearRecent();
        pack.Encode();
        Assert.Equal(["[SaveLib] TONKATSU,a,3,i"], Log.Recent.Select(e => e.Message));

        Log.ClearRecent();
        pack.Decode("TONKATSU,b,,s");
        // "data 4" is the number of fields after splitting, tag included; then each field gets its
        // own line, the empty one too.
        Assert.Equal(["data 4", "TONKATSU", "b", "", "s"], Log.Recent.Select(e => e.Message));
        Assert.All(Log.Recent, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void Without_debug_log_the_codec_is_quiet()
    {
        var pack = new DataPackString();
        pack.put("a", 3);
        Log.ClearRecent();
        pack.Decode(pack.Encode());
        Assert.Empty(Log.Recent);
    }

    /// <summary>
    /// Eight characters at two bytes each make 16 bytes; a byte order mark would make 18.
    /// </summary>
    [Fact]
    public void Stored_form_is_base64_of_utf16_little_endian_without_a_byte_order_mark()
    {
        var pack = new DataPackString();
        pack.setStore("K", "TONKATSU");
        var stored = mGame.Engine.Store.GetString("K");
        Assert.Equal("VABPAE4ASwBBAFQAUwBVAA==", stored);
        Assert.Equal(16, Convert.FromBase64String(stored).Length);
        Assert.Equal("TONKATSU", pack.getStoreData("K"));
    }

    /// <summary>
    /// The emoji is a surrogate pair of four bytes, so this covers characters beyond a single
    /// UTF-16 unit.
    /// </summary>
    [Fact]
    public void Stored_text_round_trips_beyond_ascii()
    {
        var pack = new DataPackString();
        const string text = "TONKATSU,名前,とんかつ🍖,s";
        pack.setStore("K", text);
        Assert.Equal(Encoding.Unicode.GetBytes(text), Convert.FromBase64String(mGame.Engine.Store.GetString("K")));
        Assert.Equal(text, pack.getStoreData("K"));
    }

    [Fact]
    public void An_absent_key_reads_as_the_empty_text() =>
        Assert.Equal("", new DataPackString().getStoreData("nothing here"));

    /// <summary>
    /// The rows fail through forbidden characters or, for "VABPAE4", a length of 7 that is not a
    /// multiple of 4. The exception type is the same as for a broken record, so a caller can catch
    /// both kinds together.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("VABPAE4")]
    [InlineData("TONKATSU,a,1,i")]
    public void Stored_text_that_is_not_base64_raises_a_decoding_error(string stored)
    {
        mGame.Engine.Store.SetString("K", stored);
        Assert.Throws<DataPackFormatException>(() => new DataPackString().getStoreData("K"));
    }

    /// <summary>
    /// Unlike the numbers in a record, the save date follows the current culture, so its text
    /// differs from one device to another and has no fixed form to parse.
    /// </summary>
    [Fact]
    public void Header_writes_true_and_the_save_date_in_the_regional_general_form()
    {
        var when = new DateTime(2025, 4, 18, 21, 5, 9);
        mGame.Engine.Clock = new FixedClock(when);
        using var _ = new CultureScope("de-DE");
        new DataPackString().setHeader("PLAY_DATA_HEADER");
        var store = mGame.Engine.Store;
        Assert.Equal("true", store.GetString("PLAY_DATA_HEADER"));
        Assert.Equal("18.04.2025 21:05:09", store.GetString("SAVE_DATE"));
    }

    /// <summary>
    /// getStoreData only returns the text; its entry b would join the pack only through a call to
    /// Decode.
    /// </summary>
    [Fact]
    public void Store_operations_leave_the_entries_alone()
    {
        var pack = new DataPackString();
        pack.put("a", 1);
        pack.setHeader("H");
        pack.setStore("K", "TONKATSU,b,2,i");
        pack.getStoreData("K");
        Assert.Equal("TONKATSU,a,1,i", pack.Encode());
    }

    /// <summary>
    /// Both writes stay in memory, so a caller that needs them on disk has to have the store
    /// written out itself.
    /// </summary>
    [Fact]
    public void Store_operations_do_not_flush()
    {
        var pack = new DataPackString();
        pack.setHeader("H");
        pack.setStore("K", "TONKATSU");
        Assert.False(File.Exists(mGame.Engine.Store.FilePath));
    }
}
