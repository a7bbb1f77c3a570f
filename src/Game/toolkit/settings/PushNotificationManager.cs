namespace Brenvik.Kelstra;

/// <summary>
/// Local notifications are not offered on the desktop: nothing is scheduled, so there is nothing to delete,
/// and the status the analytics record asks for is empty.
/// </summary>
public class PushNotificationManager : BaseManager
{
    public void DeleteNotification(string key)
    {
    }

    public string GetStatus() => "";
}
