/*
 * Checks how EventConfigReader turns remote configuration texts into conversion rules, active-day
 * settings and cache layers. Each Try method returns whether the text was read, the result through
 * one out parameter and a message through another. The tests go from the built-in default texts,
 * through loosely written values and faulty texts, to an oversized text and thousands of randomly
 * damaged ones. Throughout, a reader either succeeds or returns false with a message, and does not
 * throw.
 */
using Boltwork.Engine;
using Vrinsoft;

namespace Boltwork.Sdk.Tests.Analytics;

public class ConversionRuleReaderTests
{
    [Fact]
    public void TheDefaultTextsReadAsTheirRulesWithTheTableDefaultsForWhatTheyLeaveOut()
    {
        // The error is passed as the assertion's message, so a default text that stops reading
        // names its own fault in the test output.
        Assert.True(EventConfigReader.TryReadRules(FirebaseRemoteConfig.default_count_event_config, out var accrue, out var error), error);
        // Compared through ToString, which prints every listed field at once, so a changed default
        // shows up even for a field the text leaves out, such as time_end:-1.
        Assert.Equal(
            ["id:Rewarded, event_name:aeo_daily_rewarded, af_event_name:, adjust_event_token:, fb_map_event:AddedToCart, is_single:True, time_begin:0, time_end:-1, thresold_int:4, thresold_float:0, event_reset_period:24, is_date:False, is_hide:False",
             "id:Interstitial, event_name:aeo_daily_interstitial, af_event_name:, adjust_event_token:, fb_map_event:AddedToWishlist, is_single:True, time_begin:0, time_end:-1, thresold_int:10, thresold_float:0, event_reset_period:24, is_date:False, is_hide:False",
             "id:Interstitial, event_name:inter_impression, af_event_name:, adjust_event_token:, fb_map_event:, is_single:True, time_begin:0, time_end:-1, thresold_int:30, thresold_float:0, event_reset_period:-1, is_date:False, is_hide:False"],
            accrue!.Select(r => r.ToString()));

        Assert.True(EventConfigReader.TryReadRules(FirebaseRemoteConfig.default_aeo_troas, out var troas, out error), error);
        // The count guards against rules being dropped; the fields are then spot-checked on the
        // first and third rule.
        Assert.Equal(11, troas!.Count);
        var first = troas[0];
        Assert.Equal(("None", "aeo_troas_iap", 0.01f, 1f, 0f, (string?)null, false), (first.id, first.event_name, first.thresold_float, first.value_rate, first.event_value, first.ad_format, first.is_purchase));
        Assert.Equal(0.003f, troas[2].thresold_float);

        Assert.True(EventConfigReader.TryReadActive(FirebaseRemoteConfig.default_active_event_config, out var active, out error), error);
        // The names are indexed from zero, so day 7's name is at index 6 and day 1's at index 0.
        Assert.Equal((7, 7, "gg_active_days_7", "gg_consecutive_active_days_1"),
            (active!.accrue_days_threshold, active.consecutive_days_threshold, active.gg_accrue_event_name![6], active.gg_consecutive_event_name![0]));
        // A list the text leaves out stays null rather than empty, so code using it has to allow
        // for null.
        Assert.Null(active.adjust_accrue_event_token);
    }

    [Fact]
    public void NumbersAndFlagsWrittenAsTextAreTakenWhenTheyParseAndNestedListsRead()
    {
        // Numbers and flags come both bare and quoted, and " 5" shows that a leading space is
        // allowed. The unknown nested object is skipped. "Event_Name" differs only in case and
        // must not overwrite "a", so field names are matched exactly.
        const string text = """
            [{"event_name":"a","thresold_int":"12","thresold_float":"0.25","is_single":"true","time_end":" 5",
              "pre_events":[{"event_name":"b","send_threshold":"2"}],"pre_ecpm":[{"format":1,"ecpm":"2.5"},{"format":"0","ecpm":1,"threshold":3}],
              "unknown":{"deep":[1,2,3]}, "Event_Name":"not this one"}]
            """;
        Assert.True(EventConfigReader.TryReadRules(text, out var rules, out var error), error);
        var rule = Assert.Single(rules!);
        Assert.Equal(("a", 12, 0.25f, true, 5), (rule.event_name, rule.thresold_int, rule.thresold_float, rule.is_single, rule.time_end));
        Assert.Equal(("b", 2), (rule.pre_events![0].event_name, rule.pre_events[0].send_threshold));
        // The first entry leaves out its threshold and gets 1; the second states 3.
        Assert.Equal([(1, 2.5f, 1), (0, 1f, 3)], rule.pre_ecpm!.Select(p => (p.format, p.ecpm, p.threshold)));

        Assert.True(EventConfigReader.TryReadLayers("""[{"min_threshold":2},{"session_count":"5","cache_size":6,"max_threshold":9}]""", out var layers, out error), error);
        // Each layer omits something, and together they show all four defaults: session_count 3,
        // min_threshold 0, max_threshold int.MaxValue and cache_size 4.
        Assert.Equal([(3, 2, int.MaxValue, 4), (5, 0, 9, 6)], layers!.Select(l => (l.session_count, l.min_threshold, l.max_threshold, l.cache_size)));

        // A JSON null reads as no list at all, a null field as the field left out.
        Assert.True(EventConfigReader.TryReadRules("null", out rules, out _));
        // The read succeeds here with a null list, so a true result alone does not promise rules
        // to iterate over.
        Assert.Null(rules);
        Assert.True(EventConfigReader.TryReadRules("""[{"event_name":null,"pre_events":null}]""", out rules, out _));
        Assert.Null(rules![0].event_name);
    }

    // Columns: the text, a part of the message that says where it went wrong.
    [Theory]
    [InlineData("""{"event_name":"a"}""", "the text is an object, not a list")]
    [InlineData("""[{"event_name":"a"},null]""", "rule 1: null in place of a rule")]
    [InlineData("""[{"event_name":"a","thresold_int":1.5}]""", "rule 0: \"thresold_int\" is the number \"1.5\", not a whole number")]
    [InlineData("""[{"thresold_int":"ten"}]""", "\"thresold_int\" is the text \"ten\"")]
    [InlineData("""[{"thresold_int":3000000000}]""", "not a whole number within 32 bits")]
    [InlineData("""[{"thresold_float":1e300}]""", "not a number within the range of a float")]
    [InlineData("""[{"thresold_float":"NaN"}]""", "not a number within the range of a float")]
    [InlineData("""[{"is_single":1}]""", "\"is_single\" is the number \"1\", not true or false")]
    [InlineData("""[{"event_name":5}]""", "\"event_name\" is the number \"5\", not a text")]
    [InlineData("""[{"pre_events":{"event_name":"b"}}]""", "\"pre_events\" is an object, not a list")]
    [InlineData("""[{"pre_ecpm":[{"ecpm":[]}]}]""", "\"ecpm\" is a list")]
    [InlineData("""[{"event_name":"a"}""", "")]
    [InlineData("""[{"event_name":"a"}] x""", "")]
    [InlineData("[[[[[[[[[[1]]]]]]]]]]", "depth")]
    public void ATextThatDoesNotReadFailsWholeWithAMessageSayingWhere(string text, string message)
    {
        Assert.False(EventConfigReader.TryReadRules(text, out var rules, out var error));
        // One fault discards everything: in the row with a null second rule, the valid first rule
        // is not returned either. That row reports "rule 1" because rules are numbered from zero.
        Assert.Null(rules);
        // Needed beside the check below, since every text contains the empty one: for the two rows
        // that leave the message open, this line is what demands that there be one.
        Assert.NotEqual("", error);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void ATextOverTheBoundIsNotParsed()
    {
        string rule = """{"event_name":"a"},""";
        // Well-formed JSON, so only its length can be refused. The rule has 19 characters and
        // 16384 / 19 gives 862 copies, or 16378; the opening bracket and the last rule with its
        // closing bracket bring the text to 16398, just over the bound.
        string text = "[" + string.Concat(Enumerable.Repeat(rule, EventConfigReader.MaxChars / rule.Length)) + """{"event_name":"b"}]""";
        Assert.True(text.Length > EventConfigReader.MaxChars);
        Assert.False(EventConfigReader.TryReadRules(text, out _, out var error));
        Assert.StartsWith($"the text has {text.Length} characters, more than 16384", error);
        Assert.False(EventConfigReader.TryReadActive(new string(' ', EventConfigReader.MaxChars + 1), out _, out _));
    }

    [Fact]
    public void MutatedDefaultTextsEitherReadOrFailWithAMessageAndNeverThrow()
    {
        // A fixed seed gives the same edits on every run, so a failure can be repeated.
        var random = new SeededRandom(4004);
        string[] seeds = [FirebaseRemoteConfig.default_aeo_troas, FirebaseRemoteConfig.default_count_event_config, FirebaseRemoteConfig.default_active_event_config,
                          """[{"event_name":"a","pre_events":[{"event_name":"b","send_threshold":2}],"pre_ecpm":[{"format":1,"ecpm":2.5}]}]"""];
        // JSON punctuation, digits and the letters of true, false and null, so that an edit often
        // gives a text that is nearly valid or still valid instead of plain noise.
        const string alphabet = "{}[]\":,0123456789.-etrufalsn ";
        int read = 0, failed = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Starts from a fresh copy each time, taking the four seeds in turn, so each one is
            // damaged 1000 times and edits do not pile up from round to round.
            var text = seeds[i % seeds.Length].ToCharArray().ToList();
            // One to four edits, as the upper bound of Range is exclusive; the positions drawn
            // with it below rely on the same rule to stay inside the list.
            int edits = 1 + random.Range(0, 4);
            // Removals can shorten the text, and an empty one leaves no position to draw, hence
            // the check on Count before each edit.
            for (int e = 0; e < edits && text.Count > 0; e++)
            {
                int at = random.Range(0, text.Count);
                switch (random.Range(0, 3))
                {
                    case 0: text.RemoveAt(at); break;
                    case 1: text.Insert(at, alphabet[random.Range(0, alphabet.Length)]); break;
                    default: text[at] = alphabet[random.Range(0, alphabet.Length)]; break;
                }
            }
            string mutated = new(text.ToArray());
            // There is no try block around the three calls: an exception from any reader fails the
            // test, which is how "never throw" is enforced.
            bool okRules = EventConfigReader.TryReadRules(mutated, out _, out var e1);
            bool okActive = EventConfigReader.TryReadActive(mutated, out _, out var e2);
            bool okLayers = EventConfigReader.TryReadLayers(mutated, out _, out var e3);
            // Every text goes to all three readers, whatever seed it came from, so each also meets
            // texts shaped for another: 12000 results in all.
            foreach (var (ok, error) in new[] { (okRules, e1), (okActive, e2), (okLayers, e3) })
            {
                if (ok) read++;
                else
                {
                    failed++;
                    Assert.NotEqual("", error);
                }
            }
        }
        // Both ways were taken.
        Assert.True(read > 100 && failed > 100, $"{read} read, {failed} failed");
    }
}
