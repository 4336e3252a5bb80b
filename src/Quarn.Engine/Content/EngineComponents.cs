/*
 * Enters a fixed list of engine component classes in ComponentRegistry, each under its own class
 * name, through a single call to RegisterAll. LiveCapture asks the same registry for a component's
 * factory when it copies a live object.
 */
using QuarnEngine.Audio;
using QuarnEngine.UI;
using QuarnEngine.Video;

namespace QuarnEngine.Content;

/// <summary>The engine's own component types, registered for templates under their class names.</summary>
internal static class EngineComponents
{
    /// <summary>
    /// A new engine component needs its own line here to be registered by this method. Without a
    /// registration, LiveCapture can copy a component only through a public parameterless
    /// constructor.
    /// </summary>
    public static void RegisterAll()
    {
        // The nameof text follows the class, so renaming a class also changes the name it is
        // registered under, and templates that use the former name no longer match it.
        ComponentRegistry.Register<AudioSource>(nameof(AudioSource));
        ComponentRegistry.Register<VideoPlayer>(nameof(VideoPlayer));
        ComponentRegistry.Register<Transform>(nameof(Transform));
        ComponentRegistry.Register<RectTransform>(nameof(RectTransform));
        ComponentRegistry.Register<Canvas>(nameof(Canvas));
        ComponentRegistry.Register<CanvasScaler>(nameof(CanvasScaler));
        ComponentRegistry.Register<CanvasGroup>(nameof(CanvasGroup));
        ComponentRegistry.Register<Image>(nameof(Image));
        ComponentRegistry.Register<Label>(nameof(Label));
        ComponentRegistry.Register<RichLabel>(nameof(RichLabel));
        ComponentRegistry.Register<Button>(nameof(Button));
        ComponentRegistry.Register<Toggle>(nameof(Toggle));
        ComponentRegistry.Register<Slider>(nameof(Slider));
        ComponentRegistry.Register<Dropdown>(nameof(Dropdown));
        ComponentRegistry.Register<InputField>(nameof(InputField));
        ComponentRegistry.Register<ScrollView>(nameof(ScrollView));
        ComponentRegistry.Register<Scrollbar>(nameof(Scrollbar));
        ComponentRegistry.Register<Mask>(nameof(Mask));
        ComponentRegistry.Register<VerticalLayout>(nameof(VerticalLayout));
        ComponentRegistry.Register<ContentSizeFitter>(nameof(ContentSizeFitter));
        ComponentRegistry.Register<EventTrigger>(nameof(EventTrigger));
    }
}
