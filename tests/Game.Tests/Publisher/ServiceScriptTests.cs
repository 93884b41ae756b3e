/*
 * Checks how JSON text becomes a ServiceScript, and also which links are opened and how user ids
 * are masked. For the bad inputs tried here Parse logs an error and returns a script with
 * defaults, so the tests start a log capture before the call and then read both the messages and
 * the script. Answers are kept as lists per step, and Next walks through them. Only the link test
 * starts a headless host; the others work on text and files alone.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>The services file that scripts the desktop stand-ins.</summary>
public class ServiceScriptTests
{
    [Fact]
    public void A_full_file_scripts_every_stand_in()
    {
        // Answers appear both as a single word and as a list; either form ends up as a list in the
        // parsed script, so "fail" becomes a list of one.
        var s = ServiceScript.Parse("""
            {
              "delay": 0.5, "late": 12, "adSeconds": 4, "online": false, "logging": true,
              "consent": "fail",
              "bidding": ["ok", "fail"],
              "ads": {
                "initialize": "ok",
                "network": "deskads",
                "revenue": { "banner": 0.004 },
                "interstitial": { "load": ["ok", "fail"], "show": "twice" },
                "rewarded": { "load": "ok", "show": ["noreward", "thread"] },
                "appOpen": { "load": "never" }
              },
              "attribution": { "answer": "ok", "testGroup": 2, "network": "NetworkA", "userId": "u-123456" },
              "remoteConfig": { "answer": "late", "values": { "MultiInterstitialCooldownConfig": { "TargetGroupInfos": [] }, "VelmoraExperiment_Speed": "fast" } }
            }
            """);
        Assert.Equal((0.5f, 12f, 4f, (bool?)false, true), (s.Delay, s.LateDelay, s.AdSeconds, s.Online, s.Logging));
        Assert.Equal([Answer.Ok, Answer.Fail], s.LoadOf(AdType.Interstitial).Answers);
        Assert.Equal([Answer.Twice], s.ShowOf(AdType.Interstitial).Answers);
        Assert.Equal([Answer.NoReward, Answer.Thread], s.ShowOf(AdType.RewardedVideo).Answers);
        Assert.Equal([Answer.Never], s.LoadOf(AdType.AppOpen).Answers);
        Assert.Equal([Answer.Fail], s.Consent.Answers);
        Assert.Equal((2, "NetworkA", "deskads", 0.004), (s.TestGroup, s.Network, s.AdNetwork, s.Revenue[AdType.Banner]));
        // A remote value that is an object is kept as its raw JSON text, inner spaces included,
        // while a string value such as "fast" is stored without its quotes.
        Assert.Equal("""{ "TargetGroupInfos": [] }""", s.RemoteConfig["MultiInterstitialCooldownConfig"]);
        Assert.Equal("fast", s.RemoteConfig["VelmoraExperiment_Speed"]);
        Assert.Equal([Answer.Late], s.RemoteConfigAnswer.Answers);
        // Answers go round.
        var script = s.LoadOf(AdType.Interstitial);
        // Two answers are scripted, so the third call wraps round to the first.
        Assert.Equal([Answer.Ok, Answer.Fail, Answer.Ok], new[] { script.Next(), script.Next(), script.Next() });
    }

    [Fact]
    public void The_example_in_the_readme_reads_without_a_complaint()
    {
        // The search climbs from the test's output folder towards the root. With no README.md on
        // the way, GetDirectoryName ends in null and Path.Combine throws, so the loop cannot run
        // for ever.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "README.md"))) root = Path.GetDirectoryName(root)!;
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        var section = readme[readme.IndexOf("## Outside services", StringComparison.Ordinal)..];
        // Starting after the section heading skips JSON examples in earlier sections. The start
        // index lies behind the opening fence, so the search for the closing one does not find the
        // opening one again.
        int start = section.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        var json = section[start..section.IndexOf("```", start, StringComparison.Ordinal)];
        using var cap = Log.Capture();
        var s = ServiceScript.Parse(json, "README.md");
        Assert.Empty(cap.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        // The defaults hold nothing but Ok, so a Never proves that the example was really read and
        // not replaced by defaults.
        Assert.Equal([Answer.Ok, Answer.Never], s.ShowOf(AdType.Interstitial).Answers);
        Assert.NotNull(CooldownDocument.Parse(s.RemoteConfig[MultiInterstitialCooldownConfig.Key], out _));
    }

    /// <summary>
    /// The rows go from text that is no JSON, through JSON whose root is no object, to single
    /// fields of a wrong type, range or word. In the last two the raw string passes the escape on
    /// as text, and the JSON reader then meets half a surrogate pair, which is no valid character.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "is not valid")]
    [InlineData("[1, 2]", "is not valid")]
    [InlineData("""{ "delay": -1 }""", "\"delay\" needs seconds from 0 to 3600")]
    [InlineData("""{ "delay": "soon" }""", "\"delay\" needs seconds from 0 to 3600")]
    [InlineData("""{ "ads": { "rewarded": { "show": ["sometimes"] } } }""", "unknown answer \"sometimes\"")]
    [InlineData("""{ "ads": { "rewarded": { "show": 3 } } }""", "needs an answer word or a list of them")]
    [InlineData("""{ "online": "yes" }""", "\"online\" needs true or false")]
    [InlineData("""{ "ads": { "rewarded": { "show": "\ud800" } } }""", "is not valid")]
    [InlineData("""{ "ads": { "network": "\udfff" } }""", "is not valid")]
    public void A_bad_file_is_logged_and_the_defaults_stand_in(string json, string message)
    {
        using var cap = Log.Capture();
        var s = ServiceScript.Parse(json, "test.json");
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains(message));
        Assert.Equal(0.2f, s.Delay);
        Assert.Null(s.Online);
        Assert.All(new[] { s.ShowOf(AdType.RewardedVideo), s.LoadOf(AdType.Interstitial) }, a => Assert.All(a.Answers, x => Assert.Equal(Answer.Ok, x)));
    }

    [Fact]
    public void A_missing_default_file_is_quiet_and_a_missing_named_one_is_reported()
    {
        // The random Guid ensures that no file of this name exists, on repeated or parallel runs
        // too.
        var path = Path.Combine(Path.GetTempPath(), "trilane-no-such-services-" + Guid.NewGuid() + ".json");
        using var cap = Log.Capture();
        ServiceScript.FromFile(path, mustExist: false);
        // Checked before the second call, because one capture collects the messages of both.
        Assert.Empty(cap.Messages);
        ServiceScript.FromFile(path, mustExist: true);
        Assert.Contains(cap.At(LogLevel.Error), m => m.Contains("does not exist"));
    }

    /// <summary>
    /// The file and javascript addresses are absolute but not web links, and "example.com/privacy"
    /// has no scheme, so being absolute or looking like a host name is not enough.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/page", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("", false)]
    public void Only_absolute_web_links_are_opened(string address, bool opened)
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        VelmoraSDK.Compliance.Open(address);
        Assert.Equal(opened ? 1 : 0, EventLog.Entries.Count(e => e is { Service: "browser", Name: "Open" }));
        // Each address must give one result and not the other: a browser event without the
        // message, or the message without an event.
        Assert.Equal(!opened, cap.Contains("Invalid URL provided"));
    }

    /// <summary>
    /// Eight characters keep two at each end around four stars. Three are hidden completely, since
    /// two from each end would already show them all.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", "ab****gh")]
    [InlineData("abc", "***")]
    [InlineData("", "")]
    public void User_ids_are_masked_for_logs(string id, string masked) => Assert.Equal(masked, IdMask.Mask(id));
}
