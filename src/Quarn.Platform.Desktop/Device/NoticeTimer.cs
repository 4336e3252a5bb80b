using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>Takes a notice away when its time is up, as a system banner slides away unopened.</summary>
internal sealed class NoticeTimer : Behaviour
{
    public double ExpiresAt { get; set; }
    public Action? Expired { get; set; }

    protected override void Update()
    {
        if (Time.Now >= ExpiresAt)
            Expired?.Invoke();
    }
}
