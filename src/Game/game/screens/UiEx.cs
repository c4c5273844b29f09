
namespace Match3.Game.Screens;

/// <summary>Effects of the scene's UI controls.</summary>
public static class UiEx
{
    /// <summary>
    /// The press effect of a button: its caption drops while the button is held and a click is heard.
    /// The scene wires <see cref="Pressed"/> and <see cref="Released"/> to the button's press and release.
    /// </summary>
    public sealed class Button : Component
    {
        private const float PressedCaptionOffset = -20f;
        private const float ReleasedCaptionOffset = 10f;

        /// <summary>The button's caption.</summary>
        public Text? buttonName;

        public void Pressed()
        {
            SetCaptionBottom(PressedCaptionOffset);
            SoundController.PlaySfx(GameData.GetAudioClip("click"), 1f);
        }

        public void Released() => SetCaptionBottom(ReleasedCaptionOffset);

        // Moves the caption's lower edge inside the button; its upper edge and horizontal placement stay.
        private void SetCaptionBottom(float offset)
        {
            if (buttonName is null)
                return;
            RectTransform rect = buttonName.rectTransform;
            rect.offsetMin = new Vector2(rect.offsetMin.x, offset);
        }
    }
}
