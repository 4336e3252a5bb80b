using QuarnEngine.UI;

namespace Game;

/// <summary>Base of every UI component of the game: a behaviour on a rectangle that shows and hides its object.</summary>
public class GameUI : UiBehaviour
{
    /// <summary>The object's own rect transform, taken when the component is created.</summary>
    public RectTransform? rectTrans;

    /// <summary>Activates the scene object.</summary>
    public virtual void Show() => SceneObject.SetActive(true);

    /// <summary>Deactivates the scene object.</summary>
    public virtual void Hide() => SceneObject.SetActive(false);

    /// <inheritdoc />
    protected override void OnAttached()
    {
        base.OnAttached();
        rectTrans = RectTransform;
    }
}
