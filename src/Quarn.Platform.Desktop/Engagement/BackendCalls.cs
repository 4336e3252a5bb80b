using QuarnFramework;
using QuarnEngine.Serialization;
using QuarnFramework.Config;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The stand-ins' requests to the development backend: JSON posts to the backend address with the service key,
/// through the framework's request queue, so answers arrive on the main thread between frames.
/// </summary>
internal static class BackendCalls
{
    public const float DefaultTimeout = 10;

    /// <summary>
    /// Posts <paramref name="record"/> (a GET when it is null); <paramref name="answered"/> gets the answer read as
    /// <typeparamref name="T"/>, and an answer of another shape is a failure.
    /// </summary>
    public static void Post<T>(string path, object? record, Action<T> answered, Action<string> failed, float timeout = DefaultTimeout)
        where T : class
    {
        var config = AppConfig.Instance;
        var headers = new[]
        {
            new KeyValuePair<string, string>("x-api-key", config.GetVendrelAPIKey()),
            new KeyValuePair<string, string>("Content-Type", "application/json"),
        };
        string? body = record == null ? null : RecordJson.ToJson(record, record.GetType());
        string endpoint = config.GetVendrelEndpoint();
        Quarn.Online.Session.Send(endpoint, headers, timeout, withSession => Quarn.Web.GetAPIContent(endpoint + path, body, withSession, timeout,
            text =>
            {
                if (RecordJson.TryFromJson<T>(text, out var value, out string error) && value != null)
                    answered(value);
                else
                    failed($"{path} answered something that is not a {typeof(T).Name}: {error}");
            },
            () => failed($"{path} failed or timed out")));
    }

    /// <summary>Fetches <paramref name="path"/>'s bytes.</summary>
    public static void Get(string path, Action<byte[]> answered, Action<string> failed, float timeout = DefaultTimeout) =>
        Quarn.Web.DownloadFile(AppConfig.Instance.GetVendrelEndpoint() + path, timeout, answered, null,
            () => failed($"{path} failed or timed out"));
}
