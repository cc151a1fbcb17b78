using LimoStrike.Engine;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.FrontEnd;

/// <summary>
/// The selection screens' cards. A card is its artwork plus a see-through button laid over it; the button's first
/// child is the lock cover (a shade with the padlock), drawn on top of the artwork and hidden once the card opens.
/// </summary>
internal static class FrontEndSelectionCards
{
    public static SceneObject Card(SceneObject parent, string name, float ox, float oy, float w, float h, float padlockY, byte coverAlpha, Action<SceneObject> drawArt, Action onTap)
    {
        Panel art = UiKit.Panel(parent, name + "Art", Rect.Center(ox, oy, w, h), new Color(26, 30, 48, 245), 20);
        art.Border = new Color(255, 255, 255, 60);
        drawArt(art.SceneObject);

        Button button = UiKit.Button(parent, name, "", Rect.Center(ox, oy, w, h), Color.Clear, onTap);
        button.DisabledColor = Color.Clear;
        button.Interactable = false; // locked until the screen opens it
        SceneObject cover = UiKit.Cover(button.SceneObject, "Lock", UiKit.Night.WithAlpha(coverAlpha), corner: 20).SceneObject;
        UiKit.Image(cover, "Padlock", MenuArt.Lock, Rect.Top(0, padlockY, 104, 104));
        UiKit.Text(cover, "Locked", "LOCKED", Rect.Bottom(0, -16, w - 20, 30), 22, new Color(255, 214, 90), bold: true);
        return button.SceneObject;
    }

    public static Button BackButton(SceneObject parent, Action onTap)
    {
        Button back = UiKit.Button(parent, "btn_Back", "< BACK", Rect.TopLeft(24, 24, 170, 58), UiKit.Slate, onTap, 26);
        UiKit.BackHint(parent, Rect.TopLeft(30, 88, 170, 26));
        return back;
    }
}
