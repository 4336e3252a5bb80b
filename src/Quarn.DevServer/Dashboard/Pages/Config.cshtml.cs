using System.Text.Json;
using Microsoft.AspNetCore.Mvc;
using QuarnDevServer.LiveOps;
using QuarnDevServer.RemoteConfig;
using QuarnDevServer.Wire;
using QuarnWire.RemoteConfig;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>
/// Edits the remote configuration, key by key, and the store configuration. A value that fails its check is
/// kept in the form with the reason, and what the devices get stays as it was.
/// </summary>
public sealed class ConfigModel : DashboardPage
{
    [BindProperty] public string Key { get; set; } = "";
    [BindProperty] public string Value { get; set; } = "";
    [BindProperty] public string Store { get; set; } = "";

    internal RemoteConfigValue[] Values { get; private set; } = [];

    /// <summary>The key of the last remote form is not among the stored ones: it goes back into the "add" form.</summary>
    internal bool IsNewKey => Key.Length > 0 && Values.All(v => v.key != Key);

    public void OnGet() => Load(store: true);

    public void OnPostRemote()
    {
        Key = Key.Trim();
        var text = Value.Trim();
        if (text.Length > 0 && (text.StartsWith('{') || text.StartsWith('[')) && JsonProblem(text) is { } problem)
            Problem = $"{Key} is not valid JSON: {problem}";
        else if (Outcome<RemoteConfigValue>(RemoteConfigEndpoints.Set(WireBody<RemoteConfigValue>.Of(new RemoteConfigValue { key = Key, value = Compact(text) }), Database).Result) != null)
        {
            Notice = text.Length == 0 ? $"{Key} removed." : $"{Key} saved; devices get it at their next fetch.";
            Key = Value = "";
        }
        Load(store: true);
    }

    public void OnPostStore()
    {
        var (json, problem) = LiveOpsEndpoints.SaveStoreConfiguration(Database, Store);
        if (json == null)
            Problem = "The store configuration was not saved: " + (JsonProblem(Store.Trim()) ?? problem);
        else
            Notice = "Store configuration saved.";
        Load(store: json != null);
    }

    private void Load(bool store)
    {
        Values = RemoteConfigEndpoints.Fetch(WireBody<RemoteConfigRequest>.Of(new RemoteConfigRequest()), Database).Value.values ?? [];
        if (store)
            Store = Indented(LiveOpsEndpoints.StoreConfigurationJson(Database));
    }

    // Where the text stops being JSON, in the reader's words; null when it is JSON.
    private static string? JsonProblem(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static string Compact(string text)
    {
        if (text.Length == 0 || JsonProblem(text) != null)
            return text;
        using var document = JsonDocument.Parse(text);
        return JsonSerializer.Serialize(document.RootElement);
    }

    private static readonly JsonSerializerOptions IndentedOptions = new() { WriteIndented = true };

    private static string Indented(string json)
    {
        using var document = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(document.RootElement, IndentedOptions);
    }
}
