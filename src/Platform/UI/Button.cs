namespace Platform.UI;

/// <summary>A push button: a press and release on it raises <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void PointerClick()
    {
        if (IsInteractable())
            onClick.Invoke();
    }
}
