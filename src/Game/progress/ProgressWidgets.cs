using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.State;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Progress;

/// <summary>The coin balance as the screens show it: a coin and the number, read when it shows and twice a second after.</summary>
public sealed class CoinBalance : Behaviour
{
    public Text? value;

    /// <summary>The number on show (it may differ from the store while a count-up runs).</summary>
    public int Shown { get; private set; }

    /// <summary>Frames between two looks at the store: coins can come from elsewhere (another screen, another instance).</summary>
    public const int RefreshFrames = 30;

    private int _frames;

    public override void OnEnabled() => Refresh();

    public override void OnFrameStep()
    {
        if (++_frames >= RefreshFrames)
        {
            _frames = 0;
            Refresh();
        }
    }

    public void Refresh() => Show(Runtime.Prefs.GetInt(PrefKeys.CashPref));

    public void Show(int coins)
    {
        if (coins == Shown && value.Exists() && value.Value.Length > 0)
        {
            return;
        }
        Shown = coins;
        if (value.Exists())
        {
            value.Value = Coins(coins);
        }
    }

    /// <summary>A number of coins with thousands marked: 12500 reads "12,500".</summary>
    public static string Coins(int coins) => coins.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>Builders of the progress widgets, from the interface kit's parts.</summary>
public static class ProgressWidgets
{
    public const string CoinBalanceName = "CoinBalance";

    /// <summary>A dark pill with a coin and the balance, placed at <paramref name="rect"/>.</summary>
    public static CoinBalance Balance(SceneObject parent, Rect rect, string name = CoinBalanceName)
    {
        Panel pill = UiKit.Panel(parent, name, rect, UiKit.HudBox, rect.Size.Y / 2f, border: UiKit.TitleYellow);
        float icon = rect.Size.Y - 12f;
        UiKit.Image(pill.SceneObject, "Coin", ProgressArt.Coin, Rect.Left(8, 0, icon, icon));
        Text value = UiKit.Text(pill.SceneObject, "Value", "", Rect.Right(-16, 0, rect.Size.X - icon - 32, rect.Size.Y - 8), rect.Size.Y * 0.55f, UiKit.TitleYellow, bold: true, align: TextAlign.Right, wrap: false);
        CoinBalance balance = pill.SceneObject.AddComponent(new CoinBalance { value = value });
        return balance;
    }

    /// <summary>
    /// Three star pictures in a row centred at <paramref name="center"/> (its size is one star's), <paramref name="gap"/>
    /// apart, the first <paramref name="earned"/> of them gold. The container is see-through, so it only places them.
    /// </summary>
    public static Image[] StarRow(SceneObject parent, string name, Rect center, float gap, int earned)
    {
        float size = center.Size.X;
        Rect whole = center with { Size = new System.Numerics.Vector2(size * LevelRecords.MaxStars + gap * (LevelRecords.MaxStars - 1), size) };
        SceneObject row = UiKit.Panel(parent, name, whole, Color.Clear, 0f).SceneObject;
        var stars = new Image[LevelRecords.MaxStars];
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = UiKit.Image(row, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), i < earned ? ProgressArt.Star : ProgressArt.EmptyStar,
                Rect.Center((i - 1) * (size + gap), 0, size, size));
        }
        return stars;
    }
}
