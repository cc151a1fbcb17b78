/*
 * Runs the garage screen on top of the rules in Garage. A tap calls Garage, which changes the
 * store or refuses, then a message is shown and Refresh reads everything back from the store; the
 * screen keeps no copy of grades or ownership that could drift. GarageScene.Build fills the public
 * fields before the screen starts. Turntable, at the end, works on its own and only spins the
 * model.
 */
using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.State;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Progress;

/// <summary>
/// The garage's controller, on its canvas: the two upgrades, the paints, the balance and the line that says what
/// happened. Every purchase is written to the store before the screen changes, so what the screen says bought is
/// kept even if the game is killed straight after. The back key (or BACK) returns to the main menu.
/// </summary>
public sealed class GarageScreen : Behaviour
{
    public static readonly Color Good = new(120, 230, 120);
    public static readonly Color Refused = new(255, 110, 90);

    /// <summary>
    /// The widgets may be missing: each use checks for that, and the arrays start empty, so the
    /// logic also runs without a full canvas.
    /// </summary>
    public CoinBalance? balance;
    public Text? message;
    public Button? armourButton;
    public Button? clockButton;
    public Text? armourState;
    public Text? clockState;
    public Image[] armourPips = Array.Empty<Image>();
    public Image[] clockPips = Array.Empty<Image>();
    public Button[] paintButtons = Array.Empty<Button>();
    public Text[] paintStates = Array.Empty<Text>();
    public SceneObject? loading;

    /// <summary>The shapes of the model on the turntable that wear the paint.</summary>
    public List<(ShapeRenderer Shape, bool Body)> previewParts = new();

    public override void OnStarted()
    {
        if (message.Exists())
        {
            message.Value = "";
        }
        // The scene is built with blank states and button labels, so this first pass is what gives
        // them their text and colours.
        Refresh();
    }

    public override void OnFrameStep()
    {
        if (BackKey.Released(Input))
        {
            Back();
        }
    }

    public void BuyArmour() => Buy(Upgrade.Armour, "ARMOUR");

    public void BuyClock() => Buy(Upgrade.Clock, "CLOCK");

    /// <summary>A paint's row: puts on a paint already owned, buys one that is not.</summary>
    public void ChoosePaint(int paint)
    {
        IPreferenceStore prefs = Runtime.Prefs;
        // Has to come before the lookup below, which would throw on a bad index ahead of the range
        // check inside Garage.BuyPaint.
        if (paint < 0 || paint >= LimoPaints.All.Count)
        {
            Log.Write("Garage: no paint " + paint.ToString(CultureInfo.InvariantCulture));
            return;
        }
        LimoPaint chosen = LimoPaints.All[paint];
        // Tries to wear the paint first. For a paint that is not owned this returns false and
        // writes nothing, which makes it the test for buying too.
        if (Garage.ChoosePaint(prefs, paint))
        {
            Click();
            Say(chosen.Name + " IS ON", Good);
        }
        else
        {
            PurchaseResult result = Garage.BuyPaint(prefs, paint);
            Tell(result, chosen.Name + " BOUGHT", chosen.Price);
        }
        Refresh();
    }

    public void Back()
    {
        Click();
        loading?.SetActive(true);
        Runtime.Scenes.Load(SceneCatalogue.MainMenu);
    }

    private void Buy(Upgrade upgrade, string name)
    {
        IPreferenceStore prefs = Runtime.Prefs;
        // Read before buying, because a successful purchase moves the next price on: from grade 0
        // this is 300, and afterwards it would be 600.
        int? price = Garage.NextPrice(prefs, upgrade);
        PurchaseResult result = Garage.Buy(prefs, upgrade);
        // The grade is read after the purchase, so it is the one just bought. After a refusal this
        // text still holds the old grade, but Tell uses it only for Bought. The price is null only
        // at the top grade, where Tell ignores it.
        Tell(result, name + " GRADE " + Garage.Grade(prefs, upgrade).ToString(CultureInfo.InvariantCulture) + " BOUGHT", price ?? 0, name);
        Refresh();
    }

    private void Tell(PurchaseResult result, string bought, int price, string item = "")
    {
        switch (result)
        {
            case PurchaseResult.Bought:
                Log.Write("Garage: " + bought);
                GameAudio.PlayEffect(Runtime, GarageSounds.Purchase);
                Say(bought, Good);
                break;
            case PurchaseResult.TooFewCoins:
                GameAudio.PlayEffect(Runtime, GarageSounds.Refused);
                // A refusal takes no coins, so the balance is still the one that fell short: a
                // price of 600 with 450 coins gives 150.
                int missing = price - Garage.Balance(Runtime.Prefs);
                Say("NOT ENOUGH COINS: " + CoinBalance.Coins(missing) + " MORE NEEDED", Refused);
                break;
            case PurchaseResult.AtTopGrade:
                Click();
                Say(item + " IS AT ITS TOP GRADE", Good);
                break;
            // AlreadyOwned and NoSuchPaint end here. ChoosePaint has ruled both out before it
            // buys, so they get a click and no message.
            default:
                Click();
                break;
        }
    }

    private void Say(string text, Color color)
    {
        if (message.Exists())
        {
            message.Value = text;
            message.Color = color;
            // The text sits in a box that is built inactive, so the parent has to be switched on
            // for the words to be seen.
            message.SceneObject.Parent?.SetActive(true);
        }
    }

    /// <summary>Shows what the store holds: balance, grades, prices, which paints are owned and which is on.</summary>
    public void Refresh()
    {
        IPreferenceStore prefs = Runtime.Prefs;
        balance?.Refresh();
        ShowUpgrade(prefs, Upgrade.Armour, armourButton, armourState, armourPips, "+" + Garage.ArmourBonus(prefs).ToString(CultureInfo.InvariantCulture) + " ARMOUR AT THE START");
        ShowUpgrade(prefs, Upgrade.Clock, clockButton, clockState, clockPips, "+" + Garage.ClockBonus(prefs).ToString(CultureInfo.InvariantCulture) + " s ON EVERY COUNTDOWN");
        int chosen = LimoPaints.Chosen(prefs);
        for (int i = 0; i < paintStates.Length && i < LimoPaints.All.Count; i++)
        {
            // The chosen paint is tested first, since it is normally owned as well and would
            // otherwise read OWNED.
            paintStates[i].Value = i == chosen ? "ON" : LimoPaints.Owned(prefs, i) ? "OWNED" : CoinBalance.Coins(LimoPaints.All[i].Price);
            paintStates[i].Color = i == chosen ? Good : LimoPaints.Owned(prefs, i) ? UiKit.Mist : UiKit.TitleYellow;
            if (i < paintButtons.Length)
            {
                paintButtons[i].Color = i == chosen ? new Color(40, 70, 50, 240) : new Color(30, 34, 54, 240);
            }
        }
        // Repaints the model from the stored choice, so a bought or chosen paint appears on it at
        // once. The index must be valid for LimoPaints.All.
        LimoPaints.Paint(previewParts, LimoPaints.All[chosen]);
    }

    private static void ShowUpgrade(IPreferenceStore prefs, Upgrade upgrade, Button? button, Text? state, Image[] pips, string effect)
    {
        int grade = Garage.Grade(prefs, upgrade);
        for (int i = 0; i < pips.Length; i++)
        {
            // At grade 2 the pips 0 and 1 are lit and pip 2 stays dark.
            pips[i].Color = i < grade ? UiKit.TitleYellow : new Color(60, 66, 90);
        }
        if (state.Exists())
        {
            state.Value = effect;
        }
        if (button.Exists())
        {
            int? price = Garage.NextPrice(prefs, upgrade);
            button.Label = price is int p ? "BUY  " + CoinBalance.Coins(p) : "TOP GRADE";
            // Grey is only a colour: the button still takes taps, which is how the player gets the
            // message about missing coins or the top grade.
            button.Color = price is int q && Garage.Balance(prefs) >= q ? UiKit.ButtonGreen : UiKit.ButtonGrey;
        }
    }

    private void Click()
    {
        GameAudio.PlayEffect(Runtime, GameContent.ButtonSound);
    }
}

/// <summary>Turns its object about the vertical at a steady pace, whatever the time scale.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>
    /// One full turn takes 360 / 24 = 15 seconds.
    /// </summary>
    public float degreesPerSecond = 24f;

    public float Angle { get; private set; }

    public override void OnFrameStep()
    {
        // The remainder keeps the angle small, so float steps stay exact enough however long the
        // scene is open: 359.8 + 0.4 wraps to about 0.2.
        Angle = (Angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = MathUtil.Euler(0f, Angle, 0f);
    }
}
