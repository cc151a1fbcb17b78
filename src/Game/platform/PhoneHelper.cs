/*
 * Routes helper calls, picked by method name, to an on-screen overlay that is built on the first
 * call needing it. An unknown name only writes a log line. The two state properties never build
 * the overlay, so before any such call they answer null and false.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// Our stand-in for the maker's phone-side helper class: "showToast" shows its text as a toast for a few
/// seconds, "showExitDialog" asks the player whether to quit.
/// </summary>
public sealed class PhoneHelper
{
    public const string ClassName = "com.zorbel.zorbelutils.Utills";

    private readonly Runtime _runtime;
    private PhoneHelperOverlay? _overlay;

    public PhoneHelper(Runtime runtime) => _runtime = runtime;

    public static PhoneHelper Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new PhoneHelper(r));

    public string? ToastShown => _overlay != null && _overlay.ToastVisible ? _overlay.ToastText : null;

    public bool ExitDialogShown => _overlay != null && _overlay.ExitDialogVisible;

    internal void Call(string methodName, object?[] args)
    {
        switch (methodName)
        {
            case "showToast":
                // A missing or null argument gives an empty toast, and the invariant culture makes
                // numbers read the same in every locale.
                Overlay().ShowToast(args.Length > 0 ? Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture) ?? "" : "");
                break;
            case "showExitDialog":
                Overlay().ShowExitDialog();
                break;
            default:
                _runtime.Log.Write($"Java method '{ClassName}.{methodName}' is not available");
                break;
        }
    }

    private PhoneHelperOverlay Overlay()
    {
        // A destroyed overlay is replaced here, so later calls still draw, starting with the toast
        // and dialog hidden.
        if (_overlay == null || _overlay.IsDestroyed)
        {
            _overlay = PhoneHelperOverlay.Create(_runtime);
        }
        return _overlay;
    }
}
