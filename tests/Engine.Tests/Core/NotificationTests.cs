namespace CouchMonsters.Engine.Tests.Core;

public class NotificationTests
{
    private readonly Notification<int> _changed = new();
    private readonly List<string> _heard = new();

    // Whether a failing listener is logged or thrown follows the thread's runtime: make a plain one current, so a
    // test scene left on this thread by another test (which throws on hook errors) does not decide it.
    public NotificationTests() => new Runtime().MakeCurrent();

    [Fact]
    public void EveryonePresentAtTheStartHearsItWhileListenersComeAndGoMeanwhile()
    {
        Action<int> leaver = null!, late = v => _heard.Add($"late {v}"), dropped = v => _heard.Add($"dropped {v}");
        leaver = v => { _heard.Add($"leaver {v}"); _changed.RemoveListener(leaver); };
        _changed.AddListener(leaver);
        _changed.AddListener(v => { _heard.Add($"remover {v}"); _changed.RemoveListener(dropped); });
        _changed.AddListener(dropped);
        _changed.AddListener(v => { _heard.Add($"adder {v}"); if (v == 1) _changed.AddListener(late); });

        _changed.Invoke(1);
        Assert.Equal(new[] { "leaver 1", "remover 1", "dropped 1", "adder 1" }, _heard);

        _heard.Clear();
        _changed.Invoke(2);
        Assert.Equal(new[] { "remover 2", "adder 2", "late 2" }, _heard);
        Assert.Equal(3, _changed.ListenerCount);
    }

    [Fact]
    public void RemovingTakesOutOneEqualListenerAndAFailingOneDoesNotSilenceTheRest()
    {
        string boom = $"boom-{Guid.NewGuid():N}";
        // A runtime left current on this thread by an earlier test may throw hook failures instead of logging them.
        new Runtime().MakeCurrent();
        using var log = new LogCapture();
        _changed.AddListener(_ => throw new InvalidOperationException(boom));
        _changed.AddListener(Record);
        _changed.AddListener(Record);
        _changed.RemoveListener(Record);
        _changed.RemoveListener(v => _heard.Add("never added"));

        _changed.Invoke(5);

        Assert.Equal(new[] { "5" }, _heard);
        Assert.Single(log.Lines(LogLevel.Error, boom));
    }

    private void Record(int v) => _heard.Add(v.ToString());

    [Fact]
    public void ATwoValueNotificationFollowsTheSameRules()
    {
        var money = new Notification<int, int>();
        Action<int, int> leaver = null!, dropped = (v, old) => _heard.Add($"dropped {v} {old}");
        leaver = (v, old) => { _heard.Add($"leaver {v} {old}"); money.RemoveListener(leaver); money.RemoveListener(dropped); };
        money.AddListener(leaver);
        money.AddListener(dropped);

        money.Invoke(150, 100);
        money.Invoke(160, 150);

        Assert.Equal(new[] { "leaver 150 100", "dropped 150 100" }, _heard);
        Assert.Equal(0, money.ListenerCount);
    }
}
