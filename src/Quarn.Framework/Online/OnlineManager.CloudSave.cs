using System.Text;

namespace QuarnFramework.Online;

public partial class OnlineManager
{
    /// <summary>The largest save text, in UTF-8 bytes, that is sent to the object store; a larger one is refused.</summary>
    public const int MAX_CLOUD_SAVE_BYTES = 4 * 1024 * 1024;

    private List<AWSOnlineRequest> awsOnlineRequests = [];
    private List<AWSOnlineRequest> cleanUpRequests = [];
    private List<UpdateCloudSavePreviewRequest> updateCloudSavePreviewRequests = [];
    private long nextListingToken;

    /// <summary>Object-store requests whose results have not been handed over yet, oldest first.</summary>
    public int PendingCloudRequests => awsOnlineRequests.Count;

    /// <summary>
    /// Stores <paramref name="data"/> as the user's save and registers <paramref name="previewData"/> as its
    /// preview; successful only when both the store and the backend accepted it. Answers from <see cref="Update"/>.
    /// </summary>
    public void UploadCloudSave(string data, string previewData, string userId, OnAWSRequestFinished? inOnAWSRequestFinished)
    {
        var bytes = Encoding.UTF8.GetBytes(data ?? "");
        string key = GetS3Target(s3Endpoint, userId);
        if (bytes.Length > MAX_CLOUD_SAVE_BYTES)
        {
            // Refused before anything is sent; the caller hears it at the next update like any other failure.
            Quarn.Log(QuarnLogType.MgrOnline, "Cloud save of {0} bytes refused: the limit is {1} bytes", bytes.Length, MAX_CLOUD_SAVE_BYTES);
            StartAWSRequest(key, AWSRequestType.UploadCloudSave, inOnAWSRequestFinished).done = true;
            return;
        }
        var preview = new UpdateCloudSavePreviewRequest { document_id = userId ?? "", data = previewData ?? "" };
        preview.SetKey(key);
        updateCloudSavePreviewRequests.Add(preview);
        var entry = StartAWSRequest(key, AWSRequestType.UploadCloudSave, inOnAWSRequestFinished);
        s3Client.PutObject(s3BucketName, key, bytes, result => UploadCloudSaveResult(entry, preview, result));
    }

    /// <summary>Reads the user's save: the latest version when <paramref name="versionId"/> is null or empty. Answers from <see cref="Update"/>.</summary>
    public void DownloadCloudSave(string userId, string? versionId, OnAWSRequestFinished? inOnAWSRequestFinished)
    {
        var entry = StartAWSRequest("", AWSRequestType.DownloadCloudSave, inOnAWSRequestFinished);
        s3Client.GetObject(s3BucketName, GetS3Target(s3Endpoint, userId), string.IsNullOrEmpty(versionId) ? null : versionId,
            result => DownloadCloudSaveResult(entry, result));
    }

    /// <summary>Finds the latest version id among at most <paramref name="maxKeys"/> listed versions. Answers from <see cref="Update"/>.</summary>
    public void ListVersions(string userId, int maxKeys, OnAWSRequestFinished? inOnAWSRequestFinished)
    {
        string token = (++nextListingToken).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string key = GetS3Target(s3Endpoint, userId);
        StartAWSRequest(token, AWSRequestType.ListCloudSaveVersions, inOnAWSRequestFinished);
        s3Client.ListVersions(s3BucketName, key, maxKeys, result => ListVersionsResult(token, key, result));
    }

    /// <summary>Hands every finished object-store result to its caller, oldest first.</summary>
    public void Update()
    {
        foreach (var request in awsOnlineRequests)
        {
            if (request.done)
                cleanUpRequests.Add(request);
        }
        foreach (var request in cleanUpRequests)
        {
            awsOnlineRequests.Remove(request);
            try
            {
                request.onAWSRequestFinished?.Invoke(request.success, request.data);
            }
            catch (Exception e)
            {
                // One caller's fault must not keep the others' results back.
                Quarn.Log(QuarnLogType.MgrOnline, "A cloud-save callback failed: {0}", e.Message);
            }
        }
        cleanUpRequests.Clear();
    }

    /// <summary>Object-store requests whose result is in but not handed over yet.</summary>
    public int AnsweredCloudRequests => awsOnlineRequests.Count(r => r.done);

    private AWSOnlineRequest StartAWSRequest(string key, AWSRequestType type, OnAWSRequestFinished? callback)
    {
        var request = new AWSOnlineRequest { key = key, type = type, done = false, success = false, data = "", onAWSRequestFinished = callback };
        awsOnlineRequests.Add(request);
        return request;
    }

    // Uploads and downloads know their own entry: an answer completes the request it answers, whatever order the
    // store's answers arrive in (matching by key or kind alone gave one caller another caller's version).
    private static void FinishAWSRequest(AWSOnlineRequest request, bool success, string data)
    {
        if (request.done)
            return;
        request.data = data;
        request.success = success;
        request.done = true;
    }

    private void FinishAWSRequest(AWSRequestType checkType, bool success, string data, string key)
    {
        foreach (var request in awsOnlineRequests)
        {
            // An entry already answered is skipped, so two answers before one update each find their own request.
            if (request.done || request.type != checkType)
                continue;
            if (checkType != AWSRequestType.DownloadCloudSave && request.key != key)
                continue;
            request.data = data;
            request.success = success;
            request.done = true;
            return;
        }
    }

    private void UploadCloudSaveResult(AWSOnlineRequest entry, UpdateCloudSavePreviewRequest preview, ObjectStorePutResult result)
    {
        updateCloudSavePreviewRequests.Remove(preview);
        if (result.IsError)
        {
            Quarn.Log(QuarnLogType.MgrOnline, "Cloud save upload failed: {0}", result.Error);
            FinishAWSRequest(entry, false, "");
            return;
        }
        preview.version_id = result.VersionId ?? "";
        CallAPIWithType<string>(VendrelServiceType.UpdateCloudSavePreview, Json(preview),
            text => FinishAWSRequest(entry, true, text),
            () => FinishAWSRequest(entry, false, ""));
    }

    private static void DownloadCloudSaveResult(AWSOnlineRequest entry, ObjectStoreGetResult result)
    {
        if (result.IsError)
        {
            Quarn.Log(QuarnLogType.MgrOnline, "Cloud save download failed: {0}", result.Error);
            FinishAWSRequest(entry, false, "");
            return;
        }
        string text;
        try
        {
            text = StreamToString(result.Content);
        }
        catch (Exception e) when (e is IOException or DecoderFallbackException or ObjectDisposedException)
        {
            Quarn.Log(QuarnLogType.MgrOnline, "Cloud save could not be read: {0}", e.Message);
            FinishAWSRequest(entry, false, "");
            return;
        }
        FinishAWSRequest(entry, true, text);
    }

    private void ListVersionsResult(string token, string key, ObjectStoreListResult result)
    {
        if (result.IsError)
        {
            Quarn.Log(QuarnLogType.MgrOnline, "Cloud save listing failed: {0}", result.Error);
            FinishAWSRequest(AWSRequestType.ListCloudSaveVersions, false, "", token);
            return;
        }
        foreach (var version in result.Versions)
        {
            // Only the player's own key: a listing by prefix gave "12" the latest save of "123".
            if (version.IsLatest && version.Key == key)
            {
                FinishAWSRequest(AWSRequestType.ListCloudSaveVersions, true, version.VersionId, token);
                return;
            }
        }
        FinishAWSRequest(AWSRequestType.ListCloudSaveVersions, true, "", token);
    }

    private static string GetS3Target(string endpoint, string? userId) => endpoint + "/live/" + userId;

    private static string StreamToString(Stream? stream)
    {
        if (stream == null)
            return "";
        using (stream)
        using (var reader = new StreamReader(stream, Encoding.UTF8))
            return reader.ReadToEnd();
    }
}
