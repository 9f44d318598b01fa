using Platform.Mathematics;
using Platform.Rendering;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Quarvel.Gui.Hud;

public partial class MessageHudPart
{
    /// <summary>
    /// The look and place of a message: colour with alpha, font size, character size and the point of the GUI
    /// camera's viewport (0..1) where it stands. The host's text meshes have no font style, so there is none.
    /// </summary>
    public readonly record struct FontProperties(Color Color, int FontSize, float CharacterSize, Vector2 ViewportPosition)
    {
        /// <summary>White, font size 40, character size 0.25, in the middle of the view.</summary>
        public static FontProperties Default => new(Color.White, 40, 0.25f, new Vector2(0.5f, 0.5f));

        /// <summary>Sets the text's colour, font size and character size, and moves it to the GUI camera's world point of the viewport position at the text's own depth.</summary>
        public void ApplyTo(TextMesh textMesh)
        {
            ArgumentNullException.ThrowIfNull(textMesh);
            textMesh.Color = Color;
            textMesh.FontSize = FontSize;
            textMesh.CharacterSize = CharacterSize;
            var camera = Manager<GuiManager>.Instance?.GuiCamera;
            if (camera is null)
            {
                return;
            }

            // The camera's depth of the text keeps it where it was along the view.
            var transform = textMesh.Transform;
            var depth = camera.WorldToViewportPoint(transform.Position).Z;
            transform.Position = camera.ViewportToWorldPoint(new Vector3(ViewportPosition.X, ViewportPosition.Y, depth));
        }
    }
}
