using LimoStrike.Engine;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Platform;

/// <summary>
/// Shown when the system could not open an address (no opener installed, or the opener found nothing to open
/// it with): the address itself, with COPY to put it on the clipboard and CLOSE. Above every other screen and
/// kept across scene loads; made the first time the game opens an address.
/// </summary>
public sealed class LinkDialog : Behaviour
{
    public const int SortOrder = 1200;
    public const string Title = "OPEN THIS LINK";
    public const string Message = "No web browser or mail program could be opened here. Copy the address and open it yourself.";
    public const string CopyLabel = "COPY";
    public const string CopiedLabel = "COPIED";

    private SceneObject _dialog = null!;
    private Text _address = null!;
    private Button _copy = null!;

    public bool Visible => _dialog.ActiveSelf;

    /// <summary>The address on show.</summary>
    public string Address => _address.Value;

    /// <summary>This run's dialogue, made on first use.</summary>
    public static LinkDialog Of(Runtime runtime)
    {
        LinkDialog? dialog = runtime.Services.Get<LinkDialog>();
        if (dialog == null || dialog.IsDestroyed)
        {
            dialog = Create(runtime);
            runtime.Services.Set(dialog);
        }
        return dialog;
    }

    private static LinkDialog Create(Runtime runtime)
    {
        SceneObject root = UiKit.Canvas("LinkDialog", SortOrder);
        LinkDialog link = root.AddComponent<LinkDialog>();
        link._dialog = UiKit.Child(root, "Dialog", active: false);
        // Above every screen, so the back key closes this and nothing beneath.
        UiKit.OnBack(link._dialog, link.Close);
        UiKit.Backdrop(link._dialog, "Backdrop", UiKit.Blocker);
        Panel box = UiKit.Panel(link._dialog, "Box", Rect.Center(0, 0, 760, 330), UiKit.DialogueBox, 18, border: UiKit.DialogueBorder);
        box.SceneObject.AddComponent<TapBlocker>();
        UiKit.Text(box.SceneObject, "Title", Title, Rect.Top(0, 22, 700, 50), 38, UiKit.Amber, bold: true);
        UiKit.Text(box.SceneObject, "Message", Message, Rect.Top(0, 78, 700, 64), 24, UiKit.Mist);
        // The address on a darker strip of its own, so it reads as the thing to copy.
        Panel strip = UiKit.Panel(box.SceneObject, "AddressBox", Rect.Top(0, 150, 700, 70), new Color(8, 10, 20, 230), 10);
        link._address = UiKit.Text(strip.SceneObject, "Address", "", Rect.Center(0, 0, 680, 64), 22, Color.White, bold: true);
        (Button copy, _) = UiKit.CornerButtons(box.SceneObject, 40, 24, 300, 64,
            new UiKit.ButtonPlan("CopyButton", CopyLabel, UiKit.ButtonBlue, link.Copy),
            new UiKit.ButtonPlan("CloseButton", "CLOSE", UiKit.ButtonGrey, link.Close));
        link._copy = copy;
        UiKit.KeepAcrossLoads(runtime, root);
        return link;
    }

    public void Show(string address)
    {
        _address.Value = address;
        _copy.Label = CopyLabel;
        _dialog.SetActive(true);
    }

    public void Copy()
    {
        Runtime.Clipboard.SetText(_address.Value);
        _copy.Label = CopiedLabel;
    }

    public void Close() => _dialog.SetActive(false);

    // The opener can give up after the frame that started it; its answer is looked for every frame.
    public override void OnFrameStep()
    {
        if (Runtime.Urls.TryTakeFailure(out string address))
        {
            Show(address);
        }
    }
}
