namespace QuarnFramework.Online;

/// <summary>Answer to registering a cloud-save preview.</summary>
public class UpdateCloudSavePreviewResponse
{
    public int affected_row;
    public int error;
    public string message = "";
}
