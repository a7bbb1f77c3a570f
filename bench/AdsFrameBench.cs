/*
 * Measures single frames of two separately built game scenes that live side by side. Setup builds
 * both and starts a rewarded video once the second exists; each benchmark then makes its own
 * runtime current before stepping it, because both run in one process.
 */
using Brenvik.Kelstra;
using BenchmarkDotNet.Attributes;
using CouchMonsters.Engine;

namespace CouchMonsters.Bench;

/// <summary>The game's scene with ads configured: a home-screen frame with the banner up, and one with a rewarded video on screen.</summary>
[MemoryDiagnoser]
public class AdsFrameBench
{
    private Runtime _banner = null!, _video = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _banner = Scene();
        _video = Scene();
        // Order matters: this static path is read after the second scene is built, and that scene
        // is the one stepped below.
        var ads = BaseManager.bvManager.adsManager;
        if (!ads.ShowRewarded(static _ => { })) throw new InvalidOperationException("no rewarded video was ready");
        _video.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _banner.Quit();
        _video.Quit();
    }

    [Benchmark]
    public void HomeFrameWithBanner()
    {
        _banner.MakeCurrent();
        _banner.Step();
    }

    [Benchmark]
    public void RewardedVideoFrame()
    {
        _video.MakeCurrent();
        _video.Step();
    }

    private static Runtime Scene()
    {
        var runtime = new Runtime(new ManualClock(1.0 / 60.0));
        GameScene.Build(runtime, new BVConfig
        {
            AndroidInterstitial = "bench-inter",
            AndroidRewarded = "bench-rewarded",
            AndroidBanner = "bench-banner",
            AdMediationSdkKey = "bench-key",
            AdLoadTime = 0.1f,
        });
        // 60 frames of 1/60 s make one second, past the 0.1 s ad load time.
        runtime.Step(60);
        return runtime;
    }
}
