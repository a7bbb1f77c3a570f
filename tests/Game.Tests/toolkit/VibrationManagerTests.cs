/*
 * Checks which vibrations the manager lets through and how presets turn into pulses, using a fake
 * rumble device. Each test calls the hiding Start, which launches the game and plugs the device
 * in, then triggers impacts. PlayedCount and LastPreset tell what was requested of the haptics,
 * and the fake's counter tells what reached the device.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class VibrationManagerTests : GameHarness
{
    private readonly RecordingRumble _rumble = new();

    public VibrationManagerTests()
    {
        Config = new BVConfig { Vibration = true };
    }

    private VibrationManager Vibration => Toolkit.vibrationManager;

    private new void Start()
    {
        base.Start();
        Runtime.Haptics.Output = _rumble;
    }

    [Fact]
    public void ARepeatInsideItsDeltaIsDroppedAndOneAfterItPlays()
    {
        Start();

        Vibration.LightImpact();
        Runtime.Step(0.01);
        Vibration.LightImpact();
        Assert.Equal(1, Runtime.Haptics.PlayedCount);

        // Only 0.01 seconds have passed, but another key has its own delta, so this one plays.
        Vibration.LightImpact(0.03f, "other");
        Assert.Equal(2, Runtime.Haptics.PlayedCount);

        // The clock is now 0.04 seconds past the first impact, which outlasts its delta.
        Runtime.Step(0.03);
        Vibration.LightImpact();
        Assert.Equal(3, Runtime.Haptics.PlayedCount);
        Assert.Equal(3, _rumble.Pulses);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NothingVibratesWhenTheGameOrThePlayerTurnedItOff(bool offered, bool switchOn)
    {
        // Replaced before Start so that the game launches with it.
        Config = new BVConfig { Vibration = offered };
        Start();
        Toolkit.dataManager.SetVibration(switchOn);

        Vibration.HeavyImpact();
        Vibration.Success();
        Assert.Equal(0, Runtime.Haptics.PlayedCount);
        Assert.Equal(0, _rumble.Pulses);
    }

    /// <summary>
    /// The values 0.66 and 0.33 sit on the borders and pin them to the weaker preset.
    /// </summary>
    [Theory]
    [InlineData(0.9f, HapticPreset.HeavyImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.5f, HapticPreset.MediumImpact)]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    public void SmartImpactPicksThePresetByStrength(float impact, HapticPreset preset)
    {
        Start();
        Vibration.SmartImpact(impact);
        Assert.Equal(preset, Runtime.Haptics.LastPreset);
    }

    [Fact]
    public void APatternOfSeveralPulsesPlaysOutInRealTimeEvenWithTheClockStopped()
    {
        Start();
        Runtime.TimeScale = 0f;
        Vibration.Failure();
        // The first pulse goes out at once; the other two need the 0.3 seconds stepped below.
        Assert.Equal(1, _rumble.Pulses);
        Runtime.Step(0.3);
        Assert.Equal(3, _rumble.Pulses);
    }

    [Fact]
    public void WithoutARumbleDeviceAPresetOnlyWritesADebugLine()
    {
        Start();
        _rumble.Connected = false;
        Vibration.Warning();
        Runtime.Step(0.3);
        Assert.Equal(0, _rumble.Pulses);
        Assert.True(Logged("Haptics: Warning (no rumble device)"));
    }

    private sealed class RecordingRumble : IRumbleOutput
    {
        public bool Connected = true;
        public int Pulses;

        /// <summary>
        /// Counts only pulses it accepts; while disconnected it answers false and the counter stays
        /// put.
        /// </summary>
        public bool Rumble(float low, float high, float seconds)
        {
            if (!Connected) return false;
            Pulses++;
            return true;
        }
    }
}
