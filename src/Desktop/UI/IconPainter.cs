/*
 * Maps a written icon name to an enum value and paints that icon from filled raylib shapes. Draw
 * resolves the name through TryFind, centres a square in the target rectangle and hands a Painter
 * to the icon's own method, or draws simple icons straight from the switch. The icon methods work
 * in coordinates from 0 to 1 with y pointing down, and Painter turns those into pixels. The scope
 * is the exception: it uses the whole rectangle and the second colour. The one piece of shared
 * state is the name table, which grows as new spellings are met. Draw must be called while raylib
 * is drawing a frame.
 */
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.UI;

/// <summary>
/// The game's icons, drawn from shapes so nothing has to be shipped as pictures: crosshair, hit
/// marker, scope, guns, heart, bullet, bomb, flag, gear, speaker on and off, pause, play, arrows and
/// a few more. Names are matched ignoring case, spaces, dashes and underscores ("speaker_off" is
/// "SpeakerOff"). Each icon fills the largest square that fits its rectangle.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// Starts with the built-in spellings and gains an entry whenever TryFind resolves a new one.
    /// Even Knows can therefore write to it, and there is no lock, so keep calls on one thread.
    /// </summary>
    private static readonly Dictionary<string, Icon> Names = BuildNames();

    /// <summary>
    /// A new value needs a spelling in BuildNames and a case in Draw. Without the case, Draw would
    /// return true and paint nothing.
    /// </summary>
    private enum Icon
    {
        Crosshair, HitMarker, Scope, Heart, Bullet, Bomb, Flag, Gear, Speaker, SpeakerOff, Pause, Play,
        ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Close, Check, Star, Lock, Coin, Skull, Home, Target, Clock,
        Pistol, Rifle, Shotgun, Sniper, Smg, Grenade, Shield, Plus, Minus, Menu, Trophy,
    }

    /// <summary>Whether the name is an icon this painter knows.</summary>
    public static bool Knows(string? name) => name is not null && TryFind(name, out _);

    /// <summary>
    /// Draws the named icon in the rectangle. <paramref name="secondary"/> colours the parts drawn
    /// in a second colour (the scope's surround). False for an unknown name (nothing drawn).
    /// </summary>
    public static bool Draw(string name, Rectangle rect, RaylibColor color, RaylibColor secondary)
    {
        if (!TryFind(name, out var icon))
            return false;
        // An invisible colour leaves nothing to paint, but the name is known, so the answer is
        // still true. The scope is let through because it is painted in the secondary colour.
        if (color.A == 0 && icon != Icon.Scope)
            return true;
        if (icon == Icon.Scope)
        {
            // Fills the rectangle outside the lens, so it is as wide as asked, not square.
            DrawScope(rect, secondary);
            return true;
        }
        // The side is the shorter edge and the origin centres the square: a 200 by 100 rectangle
        // at (0, 0) gives side 100 and origin (50, 0).
        var s = MathF.Min(rect.Width, rect.Height);
        var o = new Vector2(rect.X + (rect.Width - s) * 0.5f, rect.Y + (rect.Height - s) * 0.5f);
        var p = new Painter(o, s, color);
        // Within an icon the order of calls matters: later shapes paint over earlier ones, so
        // details and holes come after the body they sit on.
        switch (icon)
        {
            case Icon.Crosshair: Crosshair(p); break;
            case Icon.HitMarker: HitMarker(p); break;
            case Icon.Heart: Heart(p); break;
            case Icon.Bullet: Bullet(p); break;
            case Icon.Bomb: Bomb(p); break;
            case Icon.Flag: Flag(p); break;
            case Icon.Gear: Gear(p); break;
            case Icon.Speaker: Speaker(p, on: true); break;
            case Icon.SpeakerOff: Speaker(p, on: false); break;
            case Icon.Pause: p.Rect(0.24f, 0.18f, 0.18f, 0.64f); p.Rect(0.58f, 0.18f, 0.18f, 0.64f); break;
            case Icon.Play: p.Triangle(0.28f, 0.16f, 0.28f, 0.84f, 0.84f, 0.5f); break;
            case Icon.ArrowLeft: Arrow(p, -1f, 0f); break;
            case Icon.ArrowRight: Arrow(p, 1f, 0f); break;
            case Icon.ArrowUp: Arrow(p, 0f, -1f); break;
            case Icon.ArrowDown: Arrow(p, 0f, 1f); break;
            case Icon.Close: p.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.12f); p.Line(0.8f, 0.2f, 0.2f, 0.8f, 0.12f); break;
            case Icon.Check: p.Line(0.16f, 0.52f, 0.4f, 0.76f, 0.13f); p.Line(0.4f, 0.76f, 0.86f, 0.24f, 0.13f); break;
            case Icon.Star: Star(p); break;
            case Icon.Lock: Lock(p); break;
            case Icon.Coin: p.Circle(0.5f, 0.5f, 0.42f); p.Ring(0.5f, 0.5f, 0.28f, 0.34f, Darker(color)); p.Rect(0.45f, 0.3f, 0.1f, 0.4f, Darker(color)); break;
            case Icon.Skull: Skull(p); break;
            case Icon.Home: p.Triangle(0.5f, 0.12f, 0.1f, 0.5f, 0.9f, 0.5f); p.Rect(0.2f, 0.48f, 0.6f, 0.4f); p.Rect(0.42f, 0.62f, 0.16f, 0.26f, Transparent(color)); break;
            case Icon.Target: p.Ring(0.5f, 0.5f, 0.36f, 0.44f); p.Ring(0.5f, 0.5f, 0.18f, 0.26f); p.Circle(0.5f, 0.5f, 0.08f); break;
            case Icon.Clock: p.Ring(0.5f, 0.5f, 0.36f, 0.44f); p.Line(0.5f, 0.5f, 0.5f, 0.24f, 0.07f); p.Line(0.5f, 0.5f, 0.68f, 0.58f, 0.07f); break;
            case Icon.Pistol: Pistol(p); break;
            case Icon.Rifle: Rifle(p); break;
            case Icon.Shotgun: Shotgun(p); break;
            case Icon.Sniper: Sniper(p); break;
            case Icon.Smg: Smg(p); break;
            case Icon.Grenade: p.Circle(0.5f, 0.58f, 0.3f); p.Rect(0.42f, 0.18f, 0.16f, 0.14f); p.Ring(0.66f, 0.2f, 0.06f, 0.1f); break;
            case Icon.Shield: p.Rect(0.2f, 0.14f, 0.6f, 0.4f); p.Triangle(0.2f, 0.54f, 0.5f, 0.9f, 0.8f, 0.54f); break;
            case Icon.Plus: p.Rect(0.42f, 0.16f, 0.16f, 0.68f); p.Rect(0.16f, 0.42f, 0.68f, 0.16f); break;
            case Icon.Minus: p.Rect(0.16f, 0.42f, 0.68f, 0.16f); break;
            case Icon.Menu: p.Rect(0.16f, 0.22f, 0.68f, 0.12f); p.Rect(0.16f, 0.44f, 0.68f, 0.12f); p.Rect(0.16f, 0.66f, 0.68f, 0.12f); break;
            case Icon.Trophy: Trophy(p); break;
        }
        return true;
    }

    /// <summary>
    /// Tries the name as written, then without separators, then as a numbered gun. Any success
    /// through the slower steps is stored under the spelling given, so the next call ends at the
    /// first lookup.
    /// </summary>
    private static bool TryFind(string name, out Icon icon)
    {
        if (Names.TryGetValue(name, out icon))
            return true;
        // Written some other way ("Speaker Off", "speaker-off"): normalise once, remember the spelling.
        Span<char> buffer = stackalloc char[Math.Min(64, name.Length)];
        // Counts the characters kept. Separators take no room in the buffer, and whatever follows
        // once its 64 places are full is ignored.
        var n = 0;
        foreach (var c in name)
        {
            if (c is ' ' or '-' or '_' || n >= buffer.Length)
                continue;
            buffer[n++] = char.ToLowerInvariant(c);
        }
        // Searches by span, so no string is built for the normalised name. This depends on the
        // table's comparer supporting spans, which the ordinal ignore-case one does; a comparer
        // without that support would make this call throw.
        var lookup = Names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(buffer[..n], out icon))
        {
            // Guns by number: gun1, gun2, ... cycle through the silhouettes.
            if (n > 3 && buffer[..3].SequenceEqual("gun") && int.TryParse(buffer[3..n], out var number))
            {
                // The remainder picks the shape: "Gun 7" becomes "gun7", 7 % 5 is 2, a rifle.
                // Multiples of five leave 0 and fall to the default, the SMG, and gun6 starts
                // again at the pistol.
                icon = (number % 5) switch { 1 => Icon.Pistol, 2 => Icon.Rifle, 3 => Icon.Shotgun, 4 => Icon.Sniper, _ => Icon.Smg };
                Names[name] = icon;
                return true;
            }
            // Unknown names are not remembered, so the table does not grow with them and each
            // repeat is normalised again.
            return false;
        }
        Names[name] = icon;
        return true;
    }

    /// <summary>
    /// Keys are written without spaces, dashes or underscores because TryFind removes these before
    /// its second lookup; a key containing one would only match when spelled the same way. Several
    /// keys may share an icon, and plain "gun" is listed here because the numbered rule needs at
    /// least one more character.
    /// </summary>
    private static Dictionary<string, Icon> BuildNames()
    {
        var names = new Dictionary<string, Icon>(StringComparer.OrdinalIgnoreCase)
        {
            ["crosshair"] = Icon.Crosshair, ["hitmarker"] = Icon.HitMarker, ["scope"] = Icon.Scope,
            ["heart"] = Icon.Heart, ["health"] = Icon.Heart, ["bullet"] = Icon.Bullet, ["ammo"] = Icon.Bullet,
            ["bomb"] = Icon.Bomb, ["flag"] = Icon.Flag, ["gear"] = Icon.Gear, ["settings"] = Icon.Gear,
            ["speaker"] = Icon.Speaker, ["speakeron"] = Icon.Speaker, ["sound"] = Icon.Speaker, ["soundon"] = Icon.Speaker,
            ["speakeroff"] = Icon.SpeakerOff, ["mute"] = Icon.SpeakerOff, ["soundoff"] = Icon.SpeakerOff,
            ["pause"] = Icon.Pause, ["play"] = Icon.Play, ["resume"] = Icon.Play,
            ["arrowleft"] = Icon.ArrowLeft, ["left"] = Icon.ArrowLeft, ["back"] = Icon.ArrowLeft,
            ["arrowright"] = Icon.ArrowRight, ["right"] = Icon.ArrowRight, ["next"] = Icon.ArrowRight,
            ["arrowup"] = Icon.ArrowUp, ["up"] = Icon.ArrowUp, ["arrowdown"] = Icon.ArrowDown, ["down"] = Icon.ArrowDown,
            ["close"] = Icon.Close, ["x"] = Icon.Close, ["cross"] = Icon.Close, ["check"] = Icon.Check, ["tick"] = Icon.Check,
            ["star"] = Icon.Star, ["lock"] = Icon.Lock, ["locked"] = Icon.Lock, ["coin"] = Icon.Coin, ["cash"] = Icon.Coin, ["money"] = Icon.Coin,
            ["skull"] = Icon.Skull, ["kill"] = Icon.Skull, ["home"] = Icon.Home, ["target"] = Icon.Target, ["clock"] = Icon.Clock, ["timer"] = Icon.Clock,
            ["pistol"] = Icon.Pistol, ["handgun"] = Icon.Pistol, ["rifle"] = Icon.Rifle, ["assault"] = Icon.Rifle,
            ["shotgun"] = Icon.Shotgun, ["sniper"] = Icon.Sniper, ["smg"] = Icon.Smg, ["gun"] = Icon.Rifle,
            ["grenade"] = Icon.Grenade, ["shield"] = Icon.Shield, ["armor"] = Icon.Shield, ["plus"] = Icon.Plus, ["add"] = Icon.Plus,
            ["minus"] = Icon.Minus, ["menu"] = Icon.Menu, ["trophy"] = Icon.Trophy,
        };
        return names;
    }

    // ---- the icons -------------------------------------------------------------------------------

    private static void Crosshair(Painter p)
    {
        // Four ticks and a dot, dark-edged so it reads on a bright sky too.
        var shadow = Shadow(p.Color);
        // The copy keeps origin and size and changes only the colour, so both passes line up. The
        // shadow goes first: its ticks are 0.1 wide against 0.06, leaving a dark edge of 0.02 on
        // both long sides.
        var sp = p with { Color = shadow };
        DrawCross(sp, 0.1f);
        sp.Circle(0.5f, 0.5f, 0.08f);
        DrawCross(p, 0.06f);
        p.Circle(0.5f, 0.5f, 0.045f);

        // Half the width is subtracted to keep each tick centred on 0.5. The ticks cover 0.02 to
        // 0.32 and 0.68 to 0.98, which leaves the middle open for the dot.
        static void DrawCross(Painter q, float w)
        {
            q.Rect(0.5f - w / 2, 0.02f, w, 0.3f);
            q.Rect(0.5f - w / 2, 0.68f, w, 0.3f);
            q.Rect(0.02f, 0.5f - w / 2, 0.3f, w);
            q.Rect(0.68f, 0.5f - w / 2, 0.3f, w);
        }
    }

    /// <summary>
    /// Four diagonal strokes that stop at 0.36 and 0.64, so the point being aimed at stays visible.
    /// </summary>
    private static void HitMarker(Painter p)
    {
        p.Line(0.1f, 0.1f, 0.36f, 0.36f, 0.08f);
        p.Line(0.9f, 0.1f, 0.64f, 0.36f, 0.08f);
        p.Line(0.1f, 0.9f, 0.36f, 0.64f, 0.08f);
        p.Line(0.9f, 0.9f, 0.64f, 0.64f, 0.08f);
    }

    private static void DrawScope(Rectangle r, RaylibColor surround)
    {
        // A fully transparent surround means "not given" here and becomes solid black; a scope
        // without a surround cannot be asked for this way.
        if (surround.A == 0)
            surround = new RaylibColor(0, 0, 0, 255);
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Half the shorter side, so the lens touches the nearer edges. In an 800 by 600 rectangle
        // the radius is 300, while the ring's outer radius is the half diagonal of 500 plus 2,
        // just past the corners.
        var radius = MathF.Min(r.Width, r.Height) / 2f;
        // The surround is a thick ring reaching the rectangle's corners, clipped to the rectangle.
        var outer = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 2f;
        // The ring is wider than the rectangle, so without clipping it would paint over its
        // surroundings. raylib takes whole pixels here, hence the sizes rounded up. The End call
        // must follow, or later drawing stays clipped.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Raylib.DrawRing(centre, radius, outer, 0f, 360f, 96, surround);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Two circles make the lobes and the triangle the point. The rectangle fills the gap left
    /// between the lobes above the triangle's top edge.
    /// </summary>
    private static void Heart(Painter p)
    {
        p.Circle(0.32f, 0.36f, 0.2f);
        p.Circle(0.68f, 0.36f, 0.2f);
        p.Triangle(0.13f, 0.42f, 0.5f, 0.88f, 0.87f, 0.42f);
        p.Rect(0.3f, 0.36f, 0.4f, 0.12f);
    }

    private static void Bullet(Painter p)
    {
        p.Rect(0.38f, 0.36f, 0.24f, 0.5f);
        // The radius is half the case's width of 0.24, so the circle rounds off the shoulder
        // without sticking out beside the pointed tip.
        p.Circle(0.5f, 0.36f, 0.12f);
        p.Triangle(0.38f, 0.36f, 0.5f, 0.1f, 0.62f, 0.36f);
        p.Rect(0.35f, 0.8f, 0.3f, 0.08f, Darker(p.Color));
    }

    private static void Bomb(Painter p)
    {
        p.Circle(0.45f, 0.58f, 0.32f);
        p.Rect(0.56f, 0.22f, 0.14f, 0.12f);
        p.Line(0.63f, 0.22f, 0.78f, 0.1f, 0.04f);
        // The spark has a fixed orange and takes only its alpha from the icon, so it fades
        // together with the rest.
        p.Circle(0.82f, 0.08f, 0.06f, new RaylibColor(255, 190, 60, (int)p.Color.A));
        p.Circle(0.35f, 0.48f, 0.07f, Lighter(p.Color));
    }

    private static void Flag(Painter p)
    {
        p.Rect(0.18f, 0.1f, 0.08f, 0.82f);
        p.Triangle(0.26f, 0.12f, 0.26f, 0.52f, 0.86f, 0.32f);
    }

    /// <summary>
    /// Eight strokes, 45 degrees apart, run from radius 0.22 to 0.44. The disc of radius 0.32 then
    /// hides their inner ends, leaving teeth 0.12 long, and the hole has to come last.
    /// </summary>
    private static void Gear(Painter p)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var (s, c) = MathF.SinCos(a);
            p.Line(0.5f + c * 0.22f, 0.5f + s * 0.22f, 0.5f + c * 0.44f, 0.5f + s * 0.44f, 0.14f);
        }
        p.Circle(0.5f, 0.5f, 0.32f);
        p.Circle(0.5f, 0.5f, 0.13f, Transparent(p.Color));
    }

    private static void Speaker(Painter p, bool on)
    {
        p.Rect(0.12f, 0.38f, 0.18f, 0.24f);
        p.Triangle(0.2f, 0.5f, 0.48f, 0.16f, 0.48f, 0.84f);
        p.Rect(0.28f, 0.38f, 0.2f, 0.24f);
        // Angle 0 points right, so -50 to 50 opens the sound waves away from the cone. When off, a
        // small cross takes the same space.
        if (on)
        {
            p.RingArc(0.5f, 0.5f, 0.16f, 0.22f, -50f, 50f);
            p.RingArc(0.5f, 0.5f, 0.3f, 0.36f, -50f, 50f);
        }
        else
        {
            p.Line(0.6f, 0.34f, 0.88f, 0.66f, 0.08f);
            p.Line(0.88f, 0.34f, 0.6f, 0.66f, 0.08f);
        }
    }

    /// <summary>
    /// Pass 1 or -1 in one direction and 0 in the other; only the sign is used, and dx is tested
    /// first. With dx = 1 the tip is at 0.88, the head starts at 0.5 and the shaft runs from 0.12
    /// to 0.5. With dx = -1 this is mirrored.
    /// </summary>
    private static void Arrow(Painter p, float dx, float dy)
    {
        if (dx != 0f)
        {
            var tip = dx > 0 ? 0.88f : 0.12f;
            var baseX = dx > 0 ? 0.5f : 0.5f;
            p.Triangle(tip, 0.5f, baseX, dx > 0 ? 0.14f : 0.86f, baseX, dx > 0 ? 0.86f : 0.14f);
            p.Rect(dx > 0 ? 0.12f : 0.5f, 0.38f, 0.38f, 0.24f);
        }
        else
        {
            var tip = dy > 0 ? 0.88f : 0.12f;
            p.Triangle(0.5f, tip, dy > 0 ? 0.86f : 0.14f, 0.5f, dy > 0 ? 0.14f : 0.86f, 0.5f);
            p.Rect(0.38f, dy > 0 ? 0.12f : 0.5f, 0.24f, 0.38f);
        }
    }

    /// <summary>
    /// Ten points, 36 degrees apart from the top, alternate between radius 0.45 for tips and 0.19
    /// for inner corners. The centre sits at 0.53 because the lower tips reach less far down than
    /// the top one reaches up.
    /// </summary>
    private static void Star(Painter p)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 0.45f : 0.19f;
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var (s, c) = MathF.SinCos(a);
            points[i] = new Vector2(0.5f + c * r, 0.53f + s * r);
        }
        // Even indexes are tips, each joined to the inner corners on either side. Adding 9 modulo
        // 10 steps back by one without going negative: tip 0 uses points 9 and 1.
        for (var i = 0; i < 10; i += 2)
        {
            var prev = points[(i + 9) % 10];
            var next = points[(i + 1) % 10];
            p.Triangle(points[i].X, points[i].Y, prev.X, prev.Y, next.X, next.Y);
        }
        // The pentagon in the middle.
        for (var i = 1; i < 10; i += 2)
        {
            // The wrap closes the fan: corner 9 is joined to corner 1.
            var next = points[(i + 2) % 10];
            p.Triangle(0.5f, 0.53f, points[i].X, points[i].Y, next.X, next.Y);
        }
    }

    private static void Lock(Painter p)
    {
        // With y pointing down, 180 to 360 degrees is the upper half of the ring. The two legs
        // below are as wide as the ring, 0.26 to 0.34 on the left, and run into the body so that
        // no gap shows.
        p.RingArc(0.5f, 0.42f, 0.16f, 0.24f, 180f, 360f);
        p.Rect(0.26f, 0.4f, 0.08f, 0.1f);
        p.Rect(0.66f, 0.4f, 0.08f, 0.1f);
        p.Rect(0.2f, 0.48f, 0.6f, 0.42f);
        p.Circle(0.5f, 0.64f, 0.06f, Transparent(p.Color));
        p.Rect(0.48f, 0.66f, 0.04f, 0.12f, Transparent(p.Color));
    }

    private static void Skull(Painter p)
    {
        p.Circle(0.5f, 0.42f, 0.32f);
        p.Rect(0.32f, 0.6f, 0.36f, 0.24f);
        // The eye sockets and tooth gaps share this colour and follow the head and jaw. The gaps
        // end at 0.84, level with the jaw's lower edge.
        var hole = Transparent(p.Color);
        p.Circle(0.38f, 0.46f, 0.08f, hole);
        p.Circle(0.62f, 0.46f, 0.08f, hole);
        p.Rect(0.42f, 0.74f, 0.04f, 0.1f, hole);
        p.Rect(0.54f, 0.74f, 0.04f, 0.1f, hole);
    }

    private static void Trophy(Painter p)
    {
        p.Rect(0.28f, 0.14f, 0.44f, 0.3f);
        // The circle rounds the bottom of the cup down to 0.64. The stem starts at 0.6, inside it,
        // and ends at 0.76, where the base begins.
        p.Circle(0.5f, 0.42f, 0.22f);
        p.Ring(0.26f, 0.3f, 0.08f, 0.13f);
        p.Ring(0.74f, 0.3f, 0.08f, 0.13f);
        p.Rect(0.45f, 0.6f, 0.1f, 0.16f);
        p.Rect(0.3f, 0.76f, 0.4f, 0.1f);
    }

    // Side views facing right: barrel, body, grip.
    private static void Pistol(Painter p)
    {
        p.Rect(0.14f, 0.3f, 0.68f, 0.16f);
        p.Rect(0.2f, 0.42f, 0.18f, 0.34f);
        p.Triangle(0.2f, 0.76f, 0.38f, 0.76f, 0.2f, 0.5f);
        p.Ring(0.44f, 0.5f, 0.04f, 0.07f);
    }

    /// <summary>
    /// Parts meet by sharing coordinates: the body ends at x 0.74, where the barrel starts, and the
    /// pieces below hang from its lower edge at 0.52. Moving the body means moving them too.
    /// </summary>
    private static void Rifle(Painter p)
    {
        p.Rect(0.24f, 0.4f, 0.5f, 0.12f);
        p.Rect(0.74f, 0.43f, 0.22f, 0.05f);
        p.Rect(0.04f, 0.42f, 0.22f, 0.12f);
        p.Triangle(0.04f, 0.54f, 0.2f, 0.54f, 0.04f, 0.64f);
        p.Rect(0.42f, 0.52f, 0.09f, 0.2f);
        p.Rect(0.58f, 0.52f, 0.07f, 0.14f);
        p.Rect(0.4f, 0.34f, 0.2f, 0.06f);
    }

    private static void Shotgun(Painter p)
    {
        p.Rect(0.3f, 0.42f, 0.64f, 0.08f);
        p.Rect(0.42f, 0.5f, 0.3f, 0.06f);
        p.Rect(0.04f, 0.44f, 0.3f, 0.12f);
        p.Triangle(0.04f, 0.56f, 0.22f, 0.56f, 0.04f, 0.66f);
        p.Rect(0.3f, 0.56f, 0.07f, 0.12f);
    }

    private static void Sniper(Painter p)
    {
        p.Rect(0.22f, 0.46f, 0.74f, 0.06f);
        p.Rect(0.02f, 0.46f, 0.24f, 0.1f);
        p.Triangle(0.02f, 0.56f, 0.2f, 0.56f, 0.02f, 0.68f);
        p.Rect(0.34f, 0.32f, 0.28f, 0.08f);
        // This small post bridges the gap between the sight's lower edge at 0.4 and the barrel's
        // top at 0.46.
        p.Rect(0.44f, 0.4f, 0.04f, 0.06f);
        p.Rect(0.3f, 0.52f, 0.06f, 0.14f);
    }

    private static void Smg(Painter p)
    {
        p.Rect(0.24f, 0.38f, 0.46f, 0.16f);
        p.Rect(0.7f, 0.42f, 0.16f, 0.06f);
        p.Rect(0.32f, 0.54f, 0.08f, 0.22f);
        p.Rect(0.52f, 0.54f, 0.08f, 0.3f);
        p.Rect(0.08f, 0.42f, 0.18f, 0.05f);
        p.Rect(0.06f, 0.42f, 0.04f, 0.16f);
    }

    /// <summary>
    /// Black at 55% of the icon's alpha, so the edge fades with the icon; 255 gives 140.
    /// </summary>
    private static RaylibColor Shadow(RaylibColor c) => new(0, 0, 0, (int)(c.A * 0.55f));

    private static RaylibColor Darker(RaylibColor c) => new((byte)(c.R * 0.55f), (byte)(c.G * 0.55f), (byte)(c.B * 0.55f), c.A);

    /// <summary>
    /// Moves each channel halfway to white: 100 becomes 177. At 255 it stays put, so the byte
    /// cannot overflow.
    /// </summary>
    private static RaylibColor Lighter(RaylibColor c) => new((byte)(c.R + (255 - c.R) / 2), (byte)(c.G + (255 - c.G) / 2), (byte)(c.B + (255 - c.B) / 2), c.A);

    // "Holes" are drawn in a dark see-through colour: there is nothing to cut with, and it reads as a hole.
    private static RaylibColor Transparent(RaylibColor c) => new((byte)(c.R * 0.2f), (byte)(c.G * 0.2f), (byte)(c.B * 0.2f), (byte)(c.A * 0.85f));

    /// <summary>Draws in a unit square placed on the screen.</summary>
    private readonly record struct Painter(Vector2 Origin, float Size, RaylibColor Color)
    {
        /// <summary>
        /// Unit square to screen pixels: with origin (50, 0) and size 100, the point (0.5, 0.5)
        /// lands on (100, 50).
        /// </summary>
        private Vector2 P(float x, float y) => new(Origin.X + x * Size, Origin.Y + y * Size);

        public void Rect(float x, float y, float w, float h) => Rect(x, y, w, h, Color);

        public void Rect(float x, float y, float w, float h, RaylibColor color) =>
            Raylib.DrawRectangleRec(new Rectangle(Origin.X + x * Size, Origin.Y + y * Size, w * Size, h * Size), color);

        public void Circle(float x, float y, float r) => Circle(x, y, r, Color);

        public void Circle(float x, float y, float r, RaylibColor color) =>
            Raylib.DrawCircleSector(P(x, y), r * Size, 0f, 360f, Segments(r), color);

        public void Ring(float x, float y, float inner, float outer) => Ring(x, y, inner, outer, Color);

        public void Ring(float x, float y, float inner, float outer, RaylibColor color) =>
            Raylib.DrawRing(P(x, y), inner * Size, outer * Size, 0f, 360f, Segments(outer), color);

        /// <summary>
        /// Angles are in degrees and grow clockwise on the screen, starting from the right.
        /// </summary>
        public void RingArc(float x, float y, float inner, float outer, float from, float to) =>
            Raylib.DrawRing(P(x, y), inner * Size, outer * Size, from, to, Segments(outer), Color);

        /// <summary>Any winding: raylib only draws counter-clockwise triangles, so clockwise ones are flipped.</summary>
        public void Triangle(float x1, float y1, float x2, float y2, float x3, float y3)
        {
            var a = P(x1, y1);
            var b = P(x2, y2);
            var c = P(x3, y3);
            // With y pointing down, a positive cross product means clockwise on the screen: (0,0),
            // (1,0), (0,1) gives 1. Swapping the last two corners reverses the winding; left
            // alone, such a triangle would be culled and not appear.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0f)
                Raylib.DrawTriangle(a, c, b, Color);
            else
                Raylib.DrawTriangle(a, b, c, Color);
        }

        public void Line(float x1, float y1, float x2, float y2, float thickness) =>
            Raylib.DrawLineEx(P(x1, y1), P(x2, y2), thickness * Size, Color);

        /// <summary>
        /// More segments for bigger curves: radius 0.42 at size 100 is 42 pixels and gives 33. The
        /// lower limit of 8 keeps tiny dots roundish, and 48 caps the work for large icons.
        /// </summary>
        private int Segments(float r) => Math.Clamp((int)(r * Size * 0.8f), 8, 48);
    }
}
