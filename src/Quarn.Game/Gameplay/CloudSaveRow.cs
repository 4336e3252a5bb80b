using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.Online;

namespace Game;

/// <summary>One saved version in the settings popup: its date, money and level, and the button that restores it.</summary>
public class CloudSaveRow : UiBehaviour
{
    public Label? dateText;
    public Label? infoText;
    public Button? restoreButton;

    private Action<CloudSaveRow>? restore;
    private Button? wiredRestore;

    /// <summary>The version shown.</summary>
    public CloudSaveItem? Item { get; private set; }

    /// <summary>Its preview; none when the version's preview cannot be read.</summary>
    public CloudSavePreview? Preview { get; private set; }

    /// <summary>Shows <paramref name="item"/>; <paramref name="onRestore"/> runs when its button is pressed.</summary>
    public void Init(CloudSaveItem item, CopyManager copy, Action<CloudSaveRow> onRestore)
    {
        Item = item ?? throw new ArgumentNullException(nameof(item));
        Preview = CloudSavePreview.Parse(item.data);
        restore = onRestore;
        if (wiredRestore == null && restoreButton != null)
        {
            wiredRestore = restoreButton;
            wiredRestore.OnClick.AddListener(OnRestoreClick);
        }
        Refresh(copy);
    }

    /// <summary>Writes the texts in the current language.</summary>
    public void Refresh(CopyManager copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (dateText != null)
            dateText.Text = DateText(copy);
        if (infoText != null)
            infoText.Text = InfoText(copy);
    }

    /// <summary>The date of the save: its preview's moment, else the backend's date of the row.</summary>
    public string DateText(CopyManager copy) =>
        Preview != null ? StringUtil.ToDateString(Preview.saveTime, true) + " UTC"
        : Item != null && Item.last_update.Length > 0 ? Item.last_update : copy.GetCopy("STR_SETTINGS_SAVE_UNKNOWN");

    /// <summary>The money and level of the save; empty when its preview cannot be read.</summary>
    public string InfoText(CopyManager copy) =>
        Preview == null ? ""
        : StringUtil.Format(StringUtil.Format(copy.GetCopy("STR_SETTINGS_SAVE_INFO"), STag.Value, StringUtil.FormatMoney(Math.Floor(Preview.money), true)),
            STag.Name, Preview.level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The restore button.</summary>
    public void OnRestoreClick()
    {
        if (Item != null)
            restore?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        wiredRestore?.OnClick.RemoveListener(OnRestoreClick);
        base.OnDestroy();
    }
}
