namespace QuarnFramework.Online;

/// <summary>Registers the preview of an uploaded cloud-save version.</summary>
public class UpdateCloudSavePreviewRequest
{
    public string document_id = "";
    public string version_id = "";
    public string data = "";

    // The object key of the upload; it pairs a store answer with its preview and never goes on the wire.
    private string key = "";

    public void SetKey(string inKey) => key = inKey;

    public string GetKey() => key;
}
