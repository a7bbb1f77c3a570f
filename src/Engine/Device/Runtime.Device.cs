namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    private DeviceInfo? _device;
    private HapticsSystem? _haptics;

    /// <summary>The device's network reachability and system language.</summary>
    public DeviceInfo Device => _device ??= new DeviceInfo();

    /// <summary>Haptic feedback: named presets played on whatever rumble the platform offers.</summary>
    public HapticsSystem Haptics => _haptics ??= new HapticsSystem(this);
}
