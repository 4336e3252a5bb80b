/*
 * Turns four string messages, delivered by method name to one scene object, into static events
 * that other code can subscribe to without holding that object. Awake settles which copy is the
 * living instance and keeps it across scene loads. The handlers sit in static fields, so they stay
 * when the instance is destroyed, until they are removed or Reset clears them. A message that
 * arrives with no subscriber is dropped, not stored, so subscribe before the result is due.
 */
using QuarnEngine;

namespace QuarnFramework.Engagement;

/// <summary>
/// The scene object through which the attribution SDK delivers its results by method name. One instance lives
/// across scene loads; a second copy destroys itself. Subscribing is safe from any thread.
/// </summary>
public class AppsFlyerTrackerCallbacks : Behaviour
{
    /// <summary>The name the SDK sends its messages to.</summary>
    public const string OBJECT_NAME = "AppsFlyerTrackerCallbacks";

    private static AppsFlyerTrackerCallbacks? instance;
    private static Action<string>? receiveConversionData;
    private static Action<string>? receiveConversionDataWithError;
    private static Action<string>? openAttribution;
    private static Action<string>? openAttributionFailure;

    /// <summary>The living instance, or null.</summary>
    public static AppsFlyerTrackerCallbacks? Instance => instance;

    public static event Action<string>? onReceiveConversionData
    {
        add => Combine(ref receiveConversionData, value, true);
        remove => Combine(ref receiveConversionData, value, false);
    }

    public static event Action<string>? onReceiveConversionDataWithError
    {
        add => Combine(ref receiveConversionDataWithError, value, true);
        remove => Combine(ref receiveConversionDataWithError, value, false);
    }

    public static event Action<string>? onOpenAttribution
    {
        add => Combine(ref openAttribution, value, true);
        remove => Combine(ref openAttribution, value, false);
    }

    public static event Action<string>? onOpenAttributionFailure
    {
        add => Combine(ref openAttributionFailure, value, true);
        remove => Combine(ref openAttributionFailure, value, false);
    }

    protected override void Awake()
    {
        // The IsDestroyed test lets a new copy take over when the recorded one is already
        // destroyed but still held in the field.
        if (instance != null && instance != this && !instance.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads = true;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also ends up here; without the test its destruction would clear the
        // reference to the surviving instance.
        if (instance == this)
            instance = null;
    }

    public void didReceiveConversionData(string conversionData) => receiveConversionData?.Invoke(conversionData);

    public void didReceiveConversionDataWithError(string error) => receiveConversionDataWithError?.Invoke(error);

    public void onAppOpenAttribution(string attributionData) => openAttribution?.Invoke(attributionData);

    public void onAppOpenAttributionFailure(string error) => openAttributionFailure?.Invoke(error);

    static AppsFlyerTrackerCallbacks() => ClassState.Register(typeof(AppsFlyerTrackerCallbacks), Reset);

    internal static void Reset()
    {
        instance = null;
        receiveConversionData = null;
        receiveConversionDataWithError = null;
        openAttribution = null;
        openAttributionFailure = null;
    }

    /// <summary>
    /// Swaps in a new handler list only if the field still holds the list it was built from. If two
    /// threads both read null and the first stores A, the second's exchange returns A instead of
    /// null, so it loops and stores A plus B; a plain assignment would lose A.
    /// </summary>
    private static void Combine(ref Action<string>? field, Action<string>? value, bool add)
    {
        Action<string>? seen = Volatile.Read(ref field);
        while (true)
        {
            var next = add ? (Action<string>?)Delegate.Combine(seen, value) : (Action<string>?)Delegate.Remove(seen, value);
            var before = Interlocked.CompareExchange(ref field, next, seen);
            if (ReferenceEquals(before, seen))
                return;
            seen = before;
        }
    }
}
