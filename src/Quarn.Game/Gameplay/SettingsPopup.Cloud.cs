using System.Numerics;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.Online;

namespace Game;

public partial class SettingsPopup
{
    /// <summary>Saved versions the list shows, newest first.</summary>
    public const int MAX_VERSIONS = 5;

    /// <summary>Step from one saved version's row to the next, in canvas units.</summary>
    public const float ROW_STEP = 64;

    public Button? uploadButton;
    public Slider? uploadProgress;
    public Label? cloudStatusText;
    public RectTransform? cloudList;
    public RectTransform? confirmRoot;
    public Label? confirmText;
    public Button? confirmYesButton;
    public Button? confirmNoButton;

    private readonly List<CloudSaveRow> cloudRows = [];
    private Message cloudStatus;
    private CloudSaveRow? pendingRestore;
    private bool listing, uploading, restoring;
    private float uploadSeconds;

    /// <summary>The rows of the saved versions shown, newest first.</summary>
    public IReadOnlyList<CloudSaveRow> CloudRows => cloudRows;

    /// <summary>The copy id of what the cloud-save line says; empty when it says nothing.</summary>
    public string CloudStatusId => cloudStatus.Id ?? "";

    /// <summary>True while a cloud-save request of the popup (list, upload or restore) waits for its answer.</summary>
    public bool CloudBusy => listing || uploading || restoring;

    /// <summary>True while the restore question is open.</summary>
    public bool IsConfirming => confirmRoot != null && confirmRoot.SceneObject.ActiveSelf;

    private OnlineHandler? Cloud => hub?.main.gameSupport?.onlineHandler;

    private bool LoggedIn => Social?.IsLoggedIn() ?? false;

    /// <summary>The upload button: the saved player record with its preview, for the player logged in.</summary>
    public void OnUploadClick()
    {
        if (CloudBusy)
            return;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        var h = Hub;
        if (!CanReachCloud())
            return;
        // what goes up is what is saved here, so a restore gives back exactly this
        h.main.Save();
        var preview = CloudSavePreview.Of(h.userData.progress, TimeManager.now).ToText();
        if (!Cloud!.UploadCloudSave(RecordJson.ToJson(h.userData), preview, OnUploaded))
            return;
        uploading = true;
        uploadSeconds = 0;
        if (uploadButton != null)
            uploadButton.Interactable = false;
        if (uploadProgress != null)
        {
            uploadProgress.SceneObject.SetActive(true);
            uploadProgress.Value = 0;
        }
        SetCloudStatus(new Message("STR_SETTINGS_UPLOADING"));
    }

    /// <summary>Asks the cloud service for the saved versions of the player logged in; silent when offline or logged out.</summary>
    public void RefreshCloudList()
    {
        if (listing || hub == null)
            return;
        if (!LoggedIn)
        {
            ClearCloudList();
            SetCloudStatus(new Message("STR_SETTINGS_CLOUD_LOGIN"));
            return;
        }
        if (Cloud == null)
            return;
        if (!hub.main.internetAvailable)
        {
            SetCloudStatus(new Message("STR_SETTINGS_OFFLINE"));
            return;
        }
        if (!Cloud.ServerGetCloudList(OnListed))
            return;
        listing = true;
        SetCloudStatus(new Message("STR_SETTINGS_CLOUD_LOADING"));
    }

    /// <summary>A saved version's restore button: asks first.</summary>
    public void AskRestore(CloudSaveRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (CloudBusy || hub == null)
            return;
        pendingRestore = row;
        if (confirmText != null)
            confirmText.Text = new Message("STR_SETTINGS_RESTORE_DESC", row.InfoText(hub.copy), row.DateText(hub.copy)).Render(hub.copy);
        confirmRoot?.SceneObject.SetActive(true);
    }

    /// <summary>The question's restore button: downloads the version; the record is replaced once it is in.</summary>
    public void OnConfirmRestore()
    {
        var row = pendingRestore;
        CancelConfirm();
        if (row?.Item == null || CloudBusy)
            return;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        if (!CanReachCloud() || !Cloud!.DownloadCloudSave(row.Item.version_id, OnDownloaded))
            return;
        restoring = true;
        SetCloudStatus(new Message("STR_SETTINGS_RESTORING"));
    }

    /// <summary>The question's cancel button (and the back button while it is open): nothing is restored.</summary>
    public void CancelConfirm()
    {
        pendingRestore = null;
        confirmRoot?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Replaces the player record in place with the saved one in <paramref name="data"/> (the services keep
    /// references into it), saves it and brings the game screen up to it; false, with the record unchanged,
    /// for a text that is not a player record.
    /// </summary>
    public static bool RestoreRecord(ServiceLocator hub, string data)
    {
        ArgumentNullException.ThrowIfNull(hub);
        var record = hub.main.userData;
        if (!RecordJson.TryOverwrite(data, record, out string error))
        {
            Log.Warning($"the cloud save cannot be restored: {error}");
            return false;
        }
        // the time since that save was not spent away: no welcome-back money for it
        record.progress.saveTime = TimeManager.now;
        hub.GameScreen?.ReloadRecord();
        hub.main.Save();
        return true;
    }

    // on opening and after a login: the list when logged in, else what the cloud save needs
    private void OpenCloud()
    {
        if (!uploading && uploadProgress != null)
            uploadProgress.SceneObject.SetActive(false);
        if (!CloudBusy)
            SetCloudStatus(default);
        RefreshCloudList();
    }

    private bool CanReachCloud()
    {
        if (Cloud == null)
            return false;
        if (!LoggedIn)
        {
            SetCloudStatus(new Message("STR_SETTINGS_CLOUD_LOGIN"));
            return false;
        }
        if (!Hub.main.internetAvailable)
        {
            // the handler's gate shows the device's alert; the line says it here too
            SetCloudStatus(new Message("STR_SETTINGS_OFFLINE"));
            Social?.gameSupport?.nativeWrapper?.ShowNoInternetPopUp();
            return false;
        }
        return true;
    }

    private void OnUploaded(bool success, string data)
    {
        uploading = false;
        if (uploadButton != null)
            uploadButton.Interactable = true;
        if (uploadProgress != null)
            uploadProgress.Value = success ? 1 : 0;
        SetCloudStatus(new Message(success ? "STR_SETTINGS_UPLOAD_DONE" : "STR_SETTINGS_UPLOAD_FAILED"));
        if (success)
            RefreshCloudList(keepStatus: true);
    }

    private void RefreshCloudList(bool keepStatus)
    {
        var kept = cloudStatus;
        RefreshCloudList();
        if (keepStatus && listing)
            SetCloudStatus(kept);
    }

    private void OnListed(bool success, List<CloudSaveItem>? items)
    {
        bool quiet = cloudStatus.Id != "STR_SETTINGS_CLOUD_LOADING";
        listing = false;
        if (!IsAttached || hub == null)
            return;
        if (!success || items == null)
        {
            SetCloudStatus(new Message("STR_SETTINGS_CLOUD_LIST_FAILED"));
            return;
        }
        ShowVersions(items);
        if (!quiet)
            SetCloudStatus(items.Count == 0 ? new Message("STR_SETTINGS_CLOUD_EMPTY") : new Message("STR_SETTINGS_CLOUD_COUNT", Math.Min(items.Count, MAX_VERSIONS).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private void OnDownloaded(bool success, string data)
    {
        restoring = false;
        if (!IsAttached || hub == null)
            return;
        bool restored = success && RestoreRecord(hub, data);
        SetCloudStatus(new Message(restored ? "STR_SETTINGS_RESTORE_DONE" : "STR_SETTINGS_RESTORE_FAILED"));
    }

    private void ShowVersions(List<CloudSaveItem> items)
    {
        ClearCloudList();
        if (cloudList == null || hub == null)
            return;
        for (int i = 0; i < items.Count && i < MAX_VERSIONS; i++)
        {
            if (items[i] == null)
                continue;
            var row = hub.asset.GetClonePrefab<CloudSaveRow>(ROW_TEMPLATE, cloudList, ROW_TEMPLATE + i.ToString(System.Globalization.CultureInfo.InvariantCulture), AssetPrefabType.Popup);
            if (row == null)
            {
                Log.Error($"UI template '{ROW_TEMPLATE}' is missing; the settings show no saved versions");
                return;
            }
            var rt = row.RectTransform;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, -cloudRows.Count * ROW_STEP);
            row.SceneObject.SetActive(true);
            row.Init(items[i], hub.copy, AskRestore);
            CopyText.BindAll(row.SceneObject, hub.copy);
            cloudRows.Add(row);
        }
    }

    private void ClearCloudList()
    {
        foreach (var row in cloudRows)
            SceneObject.Destroy(row.SceneObject);
        cloudRows.Clear();
        CancelConfirm();
    }

    private void SetCloudStatus(Message message)
    {
        cloudStatus = message;
        if (cloudStatusText != null && hub != null)
            cloudStatusText.Text = cloudStatus.Render(hub.copy);
    }

    private void WriteCloudTexts(CopyManager copy)
    {
        if (cloudStatusText != null)
            cloudStatusText.Text = cloudStatus.Render(copy);
        foreach (var row in cloudRows)
            row.Refresh(copy);
    }

    // one request, one answer: the bar closes in on the end while it waits, and fills when the answer is in
    private void StepUpload(float deltaSeconds)
    {
        if (!uploading || uploadProgress == null)
            return;
        uploadSeconds += deltaSeconds;
        uploadProgress.Value = 0.9f * (1 - MathF.Exp(-uploadSeconds / 1.5f));
    }
}
