using System.Security.Cryptography;
using QuarnEngine;
using QuarnPlatform.Desktop.Engagement.Wire;
using QuarnWire;
using QuarnWire.Push;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The device's push channel: one request to the backend's stream is kept open while the app runs; each answer
/// delivers its messages and the next request goes out at once. A lost stream is reopened after 1, 2, 4 ... up
/// to <see cref="LongestRetry"/> seconds. The push token is made once and kept in the data folder.
/// </summary>
public sealed class PushStream
{
    /// <summary>How long the backend may hold one stream request open.</summary>
    public const int WaitSeconds = 20;

    /// <summary>The longest pause before reopening a lost stream.</summary>
    public const double LongestRetry = 30;

    private readonly string tokenPath;
    private readonly Action<IReadOnlyDictionary<string, string>> deliver;
    private readonly Action<string> tokenReceived;
    private bool started;
    private bool open;
    private bool registered;
    private double retryDelay = 1;
    private double nextOpen;
    private bool lost;

    internal PushStream(string dataFolder, Action<IReadOnlyDictionary<string, string>> deliver, Action<string> tokenReceived)
    {
        tokenPath = Path.Combine(dataFolder, "push-token.txt");
        this.deliver = deliver;
        this.tokenReceived = tokenReceived;
    }

    /// <summary>Whether a stream request is open now.</summary>
    public bool IsOpen => open;

    /// <summary>Seconds the next reopening waits after a failure.</summary>
    public double RetryDelay => retryDelay;

    /// <summary>Answers received so far.</summary>
    public int Answers { get; private set; }

    internal void Start() => started = true;

    /// <summary>Registers this device's token with the backend, then reports it.</summary>
    internal void Register()
    {
        if (registered)
            return;
        registered = true;
        string token = Token();
        BackendCalls.Post<PushRegistration>(BackendRoutes.PushRegister.Path, new PushRegistration { device_id = QuarnEngine.Device.UniqueId, token = token },
            _ => tokenReceived(token),
            reason =>
            {
                registered = false;
                Log.Warning($"Push token not registered: {reason}");
            });
    }

    /// <summary>Once a frame: opens the stream when it is not open and its retry time has come.</summary>
    public void Tick(double now)
    {
        if (!started || open || now < nextOpen)
            return;
        Open(now);
    }

    // apart from Tick: a lambda capturing a parameter makes its closure at the method's entry, every frame
    private void Open(double now)
    {
        open = true;
        var ask = new PushPollRequest { device_id = QuarnEngine.Device.UniqueId, wait_seconds = WaitSeconds };
        BackendCalls.Post<PushMessageList>(BackendRoutes.PushStream.Path, ask, answer => Answered(answer, now), reason => Lost(reason, now),
            WaitSeconds + 10);
    }

    private void Answered(PushMessageList answer, double now)
    {
        open = false;
        Answers++;
        if (lost)
            Log.Info("Push stream open again");
        lost = false;
        retryDelay = 1;
        nextOpen = now;
        foreach (var message in answer.messages ?? [])
        {
            if (message == null)
                continue;
            deliver(new Dictionary<string, string>
            {
                ["giftID"] = message.giftID, ["url"] = message.url, ["gift"] = message.gift, ["title"] = message.title,
                ["body"] = message.body, ["subtitle"] = message.subtitle, ["origin"] = message.origin,
            });
        }
    }

    private void Lost(string reason, double now)
    {
        open = false;
        if (!lost)
            Log.Warning($"Push stream lost ({reason}); reopening with back-off");
        lost = true;
        nextOpen = Time.Now + retryDelay;
        retryDelay = Math.Min(retryDelay * 2, LongestRetry);
    }

    // what Token makes: 32 lower-case hex digits
    private static bool IsToken(string text) => text.Length == 32 && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private string Token()
    {
        try
        {
            if (File.Exists(tokenPath))
            {
                string kept = File.ReadAllText(tokenPath).Trim();
                if (IsToken(kept))
                    return kept;
                // sent as it is, the backend would refuse it at every start and push would be gone for good
                Log.Warning("Push token file was unreadable; a new token is made");
            }
            string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            Directory.CreateDirectory(Path.GetDirectoryName(tokenPath)!);
            string temp = tokenPath + ".tmp";
            File.WriteAllText(temp, token);
            File.Move(temp, tokenPath, overwrite: true);
            return token;
        }
        catch (IOException)
        {
            return "unsaved-" + QuarnEngine.Device.UniqueId;
        }
    }
}
