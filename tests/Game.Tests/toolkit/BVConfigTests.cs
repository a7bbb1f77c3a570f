/*
 * Checks how BVConfig.Load combines a JSON file, environment variables and built-in defaults, and
 * what it logs on the way. The test framework creates a new instance for each case, so each has
 * its own temporary folder and log list, and Dispose releases both. Write puts a file in that
 * folder and returns its path for Load. The environment is passed in as a function, so no test
 * changes the variables of the process.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public sealed class BVConfigTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bvconfig").FullName;
    private readonly List<(LogLevel Level, string Line)> _logs = new();
    private readonly IDisposable _listen;

    /// <summary>
    /// Subscribes before the test body runs, so that lines logged during Load are caught. The lock
    /// keeps the list intact if lines arrive from several threads.
    /// </summary>
    public BVConfigTests() => _listen = Log.Listen((l, s) => { lock (_logs) _logs.Add((l, s)); });

    private string Write(string text)
    {
        var path = Path.Combine(_folder, BVConfig.FILE_NAME);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Answers null for each name, which Load takes as not set, leaving the file and the defaults
    /// as the only sources.
    /// </summary>
    private static string? NoEnvironment(string _) => null;

    [Fact]
    public void ThePackagedFileLoads()
    {
        var config = BVConfig.Load(BVConfig.DefaultPath, NoEnvironment);

        Assert.DoesNotContain(_logs, l => l.Level == LogLevel.Error);
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.True(config.MmpPartnerOne);
    }

    /// <summary>
    /// The rows are a missing file, JSON cut off in the middle, an array where an object is needed,
    /// and text where a number is needed. Each must give exactly one error and a usable
    /// configuration.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"AndroidInterstitial\": \"unit-secret-77\", \"InterstitialInterval\": ")]
    [InlineData("[1,2]")]
    [InlineData("{ \"InterstitialInterval\": \"unit-secret-77\" }")]
    public void AMissingOrDamagedFileGivesOneErrorAndDefaults(string? text)
    {
        var path = text is null ? Path.Combine(_folder, "absent.json") : Write(text);

        var config = BVConfig.Load(path, NoEnvironment);

        Assert.Single(_logs, l => l.Level == LogLevel.Error);
        // The damaged rows contain this marker, so the error may describe the problem but must not
        // quote the file's content.
        Assert.DoesNotContain(_logs, l => l.Line.Contains("unit-secret-77", StringComparison.Ordinal));
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.Equal("", config.AndroidInterstitial);
        Assert.True(config.BannerDisplayOnInit);
    }

    [Fact]
    public void WrongTypedSettingsKeepTheirDefaultsByNameAndEveryOtherSettingIsTaken()
    {
        // Three settings have the wrong type: text for a number, a number for a switch and an
        // object for a list. Surplus matches no setting.
        var path = Write("""
            {
              "SoundEffect": true, "SoundMusic": true, "Vibration": true,
              "AndroidInterstitial": "unit-7",
              "InterstitialInterval": "unit-secret-77",
              "BannerDisplayOnInit": 3,
              "ABSamples": ["a", "b"],
              "NotificationsAuto": {"key": "x"},
              "Surplus": 1
            }
            """);

        var config = BVConfig.Load(path, NoEnvironment);

        Assert.True(config.SoundEffect && config.SoundMusic && config.Vibration);
        Assert.Equal("unit-7", config.AndroidInterstitial);
        Assert.Equal(["a", "b"], config.ABSamples);
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.True(config.BannerDisplayOnInit);
        Assert.Empty(config.NotificationsAuto);
        var error = Assert.Single(_logs, l => l.Level == LogLevel.Error).Line;
        // One error lists the three rejected names together, instead of one error for each. The
        // unknown name gives only a warning.
        Assert.Contains("InterstitialInterval, BannerDisplayOnInit, NotificationsAuto", error, StringComparison.Ordinal);
        Assert.DoesNotContain(_logs, l => l.Line.Contains("unit-secret-77", StringComparison.Ordinal) || l.Line.Contains("unit-7", StringComparison.Ordinal));
        Assert.Contains(_logs, l => l.Level == LogLevel.Warning && l.Line.Contains("Surplus", StringComparison.Ordinal));
    }

    [Fact]
    public void EnvironmentVariablesSetIdsKeysAndTokensWithoutLoggingThem()
    {
        var path = Write("{ \"AndroidInterstitial\": \"from-file\", \"SocialClientToken\": \"file-token\" }");
        var environment = new Dictionary<string, string>
        {
            ["BVCONFIG_ANDROIDINTERSTITIAL"] = "env-unit-1",
            ["BVCONFIG_MMPPARTNERONEAPPTOKEN"] = "env-token-2",
        };

        // GetValueOrDefault returns null for names not in the dictionary, so SocialClientToken
        // keeps its file value, while AndroidInterstitial is overridden.
        var config = BVConfig.Load(path, n => environment.GetValueOrDefault(n));

        Assert.Equal("env-unit-1", config.AndroidInterstitial);
        Assert.Equal("env-token-2", config.MmpPartnerOneAppToken);
        Assert.Equal("file-token", config.SocialClientToken);
        Assert.DoesNotContain("env-unit-1", config.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryIdKeyAndTokenFieldHasItsVariable()
    {
        foreach (var field in BVConfig.SecretFields)
        {
            // The file is absent and only one variable is set at a time, so x1 can reach the field
            // only through its own variable name. A field added to SecretFields is covered without
            // changing this test.
            var config = BVConfig.Load(Path.Combine(_folder, "absent.json"), n => n == BVConfig.EnvironmentName(field) ? "x1" : null);
            Assert.Equal("x1", typeof(BVConfig).GetField(field)!.GetValue(config));
        }
    }

    public void Dispose()
    {
        _listen.Dispose();
        Directory.Delete(_folder, true);
    }
}
