/*
 * Checks how TimeCenter obtains the time from the Date header of web sites, and what it answers
 * until then or when that fails. A local HTTP server plays the sites, PointAt fills the static
 * site list, and ClockRig starts the clock on a host whose frames are stepped by hand. The order
 * matters: set reachability and the list first, then call Start, then step frames so that replies
 * are handled. The later tests call the header parser directly with good, bad and random text.
 */
using System.Globalization;
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Game;

namespace Boltwork.Game.Tests.Foundation;

public class ServerTimeTests
{
    /// <summary>
    /// The device's clock at start; the server's date is about two days later, so the two sources
    /// cannot be confused.
    /// </summary>
    private static readonly DateTime Monday = new(2024, 1, 8, 12, 0, 0);
    private const string ServerDate = "Wed, 10 Jan 2024 06:00:00 GMT";

    private static LocalHttpServer SitesAnswering(Func<string, LocalHttpResponse> byPath)
        => new(r => byPath(r.Path));

    /// <summary>
    /// The site list is static and shared, so it is emptied first; the order of the paths is the
    /// order in which they are asked.
    /// </summary>
    private static void PointAt(LocalHttpServer server, params string[] paths)
    {
        TimeCenter.HttpServerList.Clear();
        foreach (var p in paths) TimeCenter.HttpServerList.Add(server.Url(p));
    }

    [Fact]
    public void TheServerTimeComesFromTheFirstSiteWithAUsableDateAndMovesNowToThePresent()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        var saved = Monday.AddDays(-3);
        using var rig = new ClockRig(Monday, savedLastPlay: saved, zone: zone);
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Three cases in turn: a reply without the test's date, a usable date on a failed status,
        // and a 204 with no body. Only the last is accepted, so success depends on status and
        // header, not on content.
        using var server = SitesAnswering(path => path switch
        {
            "/no-date" => LocalHttpResponse.Text("hi"),
            "/broken" => LocalHttpResponse.Text("down", 503, ("Date", ServerDate)),
            _ => LocalHttpResponse.Text("", 204, ("Date", ServerDate)),
        });
        PointAt(server, "/no-date", "/broken", "/good");

        var clock = rig.Start();
        // Until a site has answered, the clock stands at the saved last play time, three days
        // before the device's time.
        Assert.Equal(saved, clock.GetNowTime());
        Assert.True(rig.Host.StepNetworkUntil(() => clock.IsServerTime(), 0.1f));

        Assert.Equal(new[] { "/no-date", "/broken", "/good" }, server.Requests.Select(r => r.Path));
        Assert.Contains("ready", rig.Events);
        var arrived = new DateTime(2024, 1, 10, 8, 0, 0); // 06:00 GMT in the device's zone
        Assert.Equal(arrived, clock.GetServerNow(false));
        // After arrival the time runs on with stepped frames: two seconds of steps move it by two
        // seconds.
        rig.Host.StepSeconds(2, 0.25f);
        Assert.Equal(arrived.AddSeconds(2), clock.GetNowTime(true));
        Assert.Equal(arrived.AddSeconds(2), clock.GetServerNow(false));

        // The device clock is ignored from now on.
        rig.Host.Clock.SetLocalNow(Monday.AddYears(1));
        Assert.Equal(arrived.AddSeconds(2), clock.GetNowTime(true));
    }

    [Fact]
    public void WhenEverySiteFailsTheClockGivesUpForTheRun()
    {
        using var rig = new ClockRig(Monday);
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var server = SitesAnswering(_ => LocalHttpResponse.Text("nope", 500));
        PointAt(server, "/1", "/2", "/3");

        var clock = rig.Start();
        // Waits for the third request to arrive, then lets its reply finish, so the ten seconds
        // that follow test for a retry and not for a slow answer.
        rig.Host.StepNetworkUntil(() => server.Requests.Count == 3, 0.1f, maxFrames: 50);
        rig.Host.Runtime.Http.WaitForInFlight(TimeSpan.FromSeconds(5));
        rig.Host.StepSeconds(10, 0.25f);

        // Still three after ten more seconds: each site is asked once and the list is not started
        // again.
        Assert.Equal(3, server.Requests.Count);
        Assert.False(clock.IsServerTime());
        Assert.DoesNotContain("ready", rig.Events);
        // With no server time, GetNowTime(true) follows the device clock.
        Assert.Equal(rig.Host.Runtime.Clock.LocalNow, clock.GetNowTime(true));
    }

    [Fact]
    public void ASiteThatNeverAnswersGivesWayToTheNextAfterThreeSeconds()
    {
        using var rig = new ClockRig(Monday);
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var server = SitesAnswering(path => path == "/silent" ? LocalHttpResponse.NeverAnswer : LocalHttpResponse.Text("", 200, ("Date", ServerDate)));
        PointAt(server, "/silent", "/good");

        var clock = rig.Start();
        // Let the first request reach the server before the stepped clock runs.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, TimeSpan.FromSeconds(5)));
        // At 2.9 seconds the silent site still has its chance; the next 0.1 completes the three
        // seconds and the second site is asked.
        rig.Host.StepSeconds(2.9, 0.1f);
        Assert.Single(server.Requests);
        rig.Host.StepSeconds(0.1, 0.1f);
        Assert.True(rig.Host.StepNetworkUntil(() => clock.IsServerTime(), 0.1f));
        Assert.Equal(new[] { "/silent", "/good" }, server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void WithoutNetworkNoSiteIsAsked()
    {
        // Reachability is not set here, unlike in the tests above, and HasServer answers false, so
        // the listed site is left alone.
        using var rig = new ClockRig(Monday);
        using var server = SitesAnswering(_ => LocalHttpResponse.Text("", 200, ("Date", ServerDate)));
        PointAt(server, "/a");
        var clock = rig.Start();
        rig.Host.StepSeconds(1, 0.25f);
        Assert.False(TimeCenter.HasServer());
        Assert.Empty(server.Requests);
        Assert.False(clock.IsServerTime());
    }

    /// <summary>
    /// Surrounding blanks and ISO form are accepted; an impossible day or hour, trailing text and
    /// overlong input are refused without an exception. The year 9999 row is the edge of DateTime's
    /// range, where adding a zone offset could overflow, yet it must still be read.
    /// </summary>
    public static TheoryData<string?, bool> DateHeaders => new()
    {
        { "Mon, 08 Jan 2024 07:00:00 GMT", true },
        { "  Mon, 08 Jan 2024 07:00:00 GMT ", true },
        { "2024-01-08T07:00:00Z", true },
        { null, false },
        { "", false },
        { "   ", false },
        { "not a date", false },
        { "Mon, 32 Jan 2024 07:00:00 GMT", false },
        { "Mon, 08 Jan 2024 25:00:00 GMT", false },
        { "Mon, 08 Jan 2024 07:00:00 GMT" + new string(' ', 40) + "x", false },
        { new string('9', 5000), false },
        { "Fri, 31 Dec 9999 23:59:59 GMT", true },
    };

    [Theory]
    [MemberData(nameof(DateHeaders))]
    public void DateHeadersAreReadOrRefused(string? header, bool readable)
    {
        using var host = new HeadlessHost();
        Assert.Equal(readable, TimeCenter.TryParseServerDate(header, out _));
    }

    [Fact]
    public void ADateTheCurrentCultureCannotReadIsReadWithTheInvariantOne()
    {
        using var host = new HeadlessHost();
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German day and month names differ from the header's English ones, so parsing has to
            // fall back to the invariant culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(TimeCenter.TryParseServerDate("Mon, 08 Jan 2024 07:00:00 GMT", out var t));
            Assert.Equal(new DateTime(2024, 1, 8, 7, 0, 0), t);
        }
        finally
        {
            // Restored even on failure, so later code on this thread does not inherit the German
            // culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheDateParserNeverThrowsOnNoise()
    {
        using var host = new HeadlessHost();
        // A fixed seed repeats the same 20,000 inputs on each run, so a failure can be reproduced.
        var random = new Random(20240108);
        const string valid = "Mon, 08 Jan 2024 07:00:00 GMT";
        const string alphabet = "0123456789:;,.-+/ TZGMTMonJanDecabcxyz\t\u00e9\u4e2d\0";
        for (int i = 0; i < 20_000; i++)
        {
            string text;
            // Even rounds damage a valid header, which reaches deep into the parser; odd rounds
            // use pure noise.
            if (i % 2 == 0)
            {
                // A valid header with a few characters replaced, dropped or doubled.
                var sb = new StringBuilder(valid);
                // One to three edits, few enough that some results stay readable and exercise the
                // success path.
                for (int k = random.Next(1, 4); k > 0; k--)
                {
                    int at = random.Next(sb.Length);
                    switch (random.Next(3))
                    {
                        case 0: sb[at] = alphabet[random.Next(alphabet.Length)]; break;
                        case 1: sb.Remove(at, 1); break;
                        default: sb.Insert(at, sb[at]); break;
                    }
                    if (sb.Length == 0) break;
                }
                text = sb.ToString();
            }
            else
            {
                // Lengths run from 0 to 79, so empty text is among the inputs.
                var chars = new char[random.Next(0, 80)];
                for (int c = 0; c < chars.Length; c++) chars[c] = alphabet[random.Next(alphabet.Length)];
                text = new string(chars);
            }
            // Either answer is fine as long as nothing throws; a true result must also carry a
            // real date and not the default value.
            if (TimeCenter.TryParseServerDate(text, out var t)) Assert.NotEqual(default, t);
        }
    }
}
