using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Options;
using LimoStrike.Game.Platform;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Endless;

/// <summary>
/// How to fly, on screen as the run starts: steer, climb and dive with the keys, the pad or the buttons. It
/// fades away after a few seconds, or as soon as the pilot first steers.
/// </summary>
public sealed class FlightControlsHint : Behaviour
{
    public const string ObjectName = "ControlsHint";

    /// <summary>Seconds of flight it stays when nobody steers.</summary>
    public const float Shown = 6f;

    private const float FadeSeconds = 0.5f;

    public FlyingCarController? Car { get; set; }

    private readonly List<(Panel Panel, Color Color)> _panels = new();
    private readonly List<(Text Text, Color Color)> _texts = new();
    private float _left = Shown;
    private float _fade = -1f;

    public override void OnStarted()
    {
        foreach (Panel p in SceneObject.GetComponentsInChildren<Panel>(includeInactive: true))
        {
            _panels.Add((p, p.Color));
        }
        foreach (Text t in SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            _texts.Add((t, t.Color));
        }
    }

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (_fade < 0f)
        {
            _left -= dt;
            // The car's last input is at most a frame old: enough to answer the first touch of a key.
            if (_left <= 0f || (Car is not null && Car.LastInput != Vector2.Zero))
            {
                _fade = FadeSeconds;
            }
            return;
        }
        // Fades in real time: a hint the pilot has answered does not wait out a pause.
        _fade -= Time.UnscaledDeltaTime;
        float k = MathUtil.Clamp01(_fade / FadeSeconds);
        foreach ((Panel panel, Color color) in _panels)
        {
            panel.Color = color.WithAlpha((byte)(color.A * k));
        }
        foreach ((Text text, Color color) in _texts)
        {
            text.Color = color.WithAlpha((byte)(color.A * k));
        }
        if (_fade <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The panel, lower middle, between the on-screen steering buttons, with the keys as the player set them.</summary>
    public static SceneObject Build(SceneObject canvas, FlyingCarController car, Controls controls)
    {
        // Low enough to leave the car in sight above it.
        Panel box = UiKit.Panel(canvas, ObjectName, Rect.Bottom(0, -14, 700, 172), UiKit.HudBox, border: UiKit.Amber);
        SceneObject o = box.SceneObject;
        UiKit.Text(o, "Title", "HOW TO FLY", Rect.Top(0, 8, 660, 32), 24, UiKit.Amber, bold: true);
        string Key(PlayAction action) => Controls.KeyName(controls.KeyOf(action));
        (string Action, string Keys)[] rows =
        {
            ("STEER", $"{Key(PlayAction.Left)}  {Key(PlayAction.Right)}   or   \u2190  \u2192   or   <  >"),
            ("CLIMB", $"{Key(PlayAction.Forward)}   or   \u2191   or   CLIMB"),
            ("DIVE", $"{Key(PlayAction.Back)}   or   \u2193   or   DIVE"),
            ("PAD", "left stick steers, both sticks climb and dive"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 44 + i * 31;
            UiKit.Text(o, rows[i].Action + "Label", rows[i].Action, Rect.TopLeft(30, y, 130, 30), 22, UiKit.TitleYellow, bold: true, align: TextAlign.Left, wrap: false);
            UiKit.Text(o, rows[i].Action + "Keys", rows[i].Keys, Rect.TopLeft(170, y, 510, 30), 22, UiKit.Mist, align: TextAlign.Left, wrap: false);
        }
        o.AddComponent(new FlightControlsHint { Car = car });
        return o;
    }
}
