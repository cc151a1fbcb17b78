/*
 * Builds a canvas holding a toast panel and an exit dialog, both hidden at first, and runs them.
 * Instances must come from the static factory, because the methods use the panels it assigns
 * without null checks. Showing a toast starts a countdown that the frame step runs down before
 * hiding the panel. The dialog has no timer: it stays until No or back hides it, or Yes quits the
 * runtime.
 */
using LimoStrike.Engine;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Platform;

/// <summary>The helper's toast and exit dialog, drawn above the test ads. Toasts count unscaled time so they fade even while paused.</summary>
public sealed class PhoneHelperOverlay : Behaviour
{
    public const float ToastSeconds = 3f;
    public const int SortOrder = 1100;

    private SceneObject _toast = null!;
    private Text _toastText = null!;
    private SceneObject _exitDialog = null!;
    private float _toastLeft;

    public bool ToastVisible => _toast.ActiveSelf;

    public string ToastText => _toastText.Value;

    public bool ExitDialogVisible => _exitDialog.ActiveSelf;

    internal static PhoneHelperOverlay Create(Runtime runtime)
    {
        SceneObject root = UiKit.Canvas("PhoneHelper", SortOrder);
        // The component is attached before its fields are filled, so they must be assigned below
        // before a frame step reads them.
        PhoneHelperOverlay overlay = root.AddComponent<PhoneHelperOverlay>();

        overlay._toast = UiKit.Panel(root, "Toast", Rect.Bottom(0, -120, 760, 64), new Color(30, 30, 30, 230), 24, active: false).SceneObject;
        overlay._toastText = UiKit.Text(overlay._toast, "Text", "", Rect.Center(0, 0, 740, 56), 26, Color.White, bold: true);

        overlay._exitDialog = UiKit.Child(root, "ExitDialog", active: false);
        UiKit.Backdrop(overlay._exitDialog, "Backdrop", new Color(0, 0, 0, 200));
        SceneObject box = UiKit.Panel(overlay._exitDialog, "Box", Rect.Center(0, 0, 560, 260), new Color(245, 245, 245), 10).SceneObject;
        UiKit.Text(box, "Title", "Exit", Rect.Top(0, 20, 520, 50), 36, new Color(30, 30, 30), bold: true);
        UiKit.Text(box, "Message", "Do you really want to quit?", Rect.Top(0, 80, 520, 50), 28, new Color(60, 60, 60), bold: true);
        (Button yes, Button no) = UiKit.CornerButtons(box, 40, 30, 200, 64,
            new UiKit.ButtonPlan("Yes", "YES", new Color(200, 60, 60)), new UiKit.ButtonPlan("No", "NO", new Color(60, 140, 220)));
        yes.AddListener(() => runtime.Quit());
        no.AddListener(() => overlay._exitDialog.SetActive(false));
        // Focus starts on No, so a hasty confirm closes the dialog instead of quitting.
        UiKit.FocusFirst(no);
        UiKit.OnBack(overlay._exitDialog, () => overlay._exitDialog.SetActive(false));

        UiKit.KeepAcrossLoads(runtime, root);
        return overlay;
    }

    public void ShowToast(string text)
    {
        _toastText.Value = text;
        // Toasts do not queue: a new one replaces the text and restarts the full time, even with 1
        // s left.
        _toastLeft = ToastSeconds;
        _toast.SetActive(true);
    }

    public void ShowExitDialog() => _exitDialog.SetActive(true);

    public override void OnFrameStep()
    {
        if (!_toast.ActiveSelf)
        {
            return;
        }
        _toastLeft -= Time.UnscaledDeltaTime;
        // With steps of 0.5 s, the 3 s run out on the sixth step, which hides the panel.
        if (_toastLeft <= 0)
        {
            _toast.SetActive(false);
        }
    }
}
