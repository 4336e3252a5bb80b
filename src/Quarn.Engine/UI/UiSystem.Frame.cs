namespace Quarn.Engine.UI;

public sealed partial class UiSystem
{
    private void DispatchInput()
    {
    }

    private void Render()
    {
        DrawList.Clear();
    }
}
