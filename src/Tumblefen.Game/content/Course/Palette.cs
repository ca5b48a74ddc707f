using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// The course's colours and the materials made from them, shared by every piece. One visual language across the course,
/// each material naming its role (<see cref="PaletteSlots"/>) so every environment can colour it: ground in the path
/// colours, whatever moves in the mover colour with its motion cues (bands, stripes, rails, arrows) in the accent, and
/// whatever acts when touched in the touch colour, glowing. The colours here are the ones shown where an environment
/// gives none.
/// </summary>
public static class Palette
{
    /// <summary>Light a glowing prop adds to its lit colour: grey, so it brightens whatever colour a palette gives the prop.</summary>
    private static readonly Color Glow = new(0.3f, 0.3f, 0.3f);

    public static readonly Material Path = new("Path", Color.FromHex(0xF4C95D)) { PaletteIndex = PaletteSlots.Path, Shininess = 0.25f };
    public static readonly Material PathAlt = new("PathAlt", Color.FromHex(0xF29E4C)) { PaletteIndex = PaletteSlots.PathAlt, Shininess = 0.25f };
    public static readonly Material PathSide = new("PathSide", Color.FromHex(0xB57A3C)) { PaletteIndex = PaletteSlots.PathSide, Shininess = 0.1f };
    public static readonly Material Mover = new("Mover", Color.FromHex(0x6EC6FF)) { PaletteIndex = PaletteSlots.Mover, Shininess = 0.5f };
    public static readonly Material MoverAccent = new("MoverAccent", Color.FromHex(0xF4F7FB)) { PaletteIndex = PaletteSlots.MoverAccent, Shininess = 0.6f };

    /// <summary>The bridge's button before it is pressed: the touch colour, glowing.</summary>
    public static readonly Material Button = new("Button", Color.FromHex(0xE63946)) { PaletteIndex = PaletteSlots.Touch, Shininess = 0.6f, Emission = Glow };

    /// <summary>The button once pressed: the touch colour without the glow.</summary>
    public static readonly Material ButtonPressed = new("ButtonPressed", Color.FromHex(0xE63946)) { PaletteIndex = PaletteSlots.Touch, Shininess = 0.3f };

    /// <summary>The ring that pings round the button; faded through the renderer's tint.</summary>
    public static readonly Material Ping = new("Ping", Color.FromHex(0xE63946)) { PaletteIndex = PaletteSlots.Touch, Shininess = 0f, Emission = Glow };

    /// <summary>The bouncers' caps: things that act when touched.</summary>
    public static readonly Material Bouncer = new("Bouncer", Color.FromHex(0xFF6FB5)) { PaletteIndex = PaletteSlots.Touch, Shininess = 0.6f, Emission = new Color(0.12f, 0.12f, 0.12f) };

    /// <summary>The finish wall's block ends: they glow in the touch colour, so the column reads as a thing to hit.</summary>
    public static readonly Material TouchGlow = new("TouchGlow", Color.FromHex(0xE63946)) { PaletteIndex = PaletteSlots.Touch, Shininess = 0.5f, Emission = Glow };

    /// <summary>The escalator's balustrade panel: clear, so the riders behind it and the course beyond still show.</summary>
    public static readonly Material Glass = new("Glass", Color.FromHex(0xE8F4FF, 0.3f)) { Shininess = 0.9f };

    /// <summary>Squares of the finish line, the gate's banner and its flag.</summary>
    public static readonly Material ChequerDark = new("ChequerDark", Color.FromHex(0x23232E)) { Shininess = 0.2f };
    public static readonly Material ChequerLight = new("ChequerLight", Color.FromHex(0xFAFAFA)) { Shininess = 0.2f };

    /// <summary>The finish gate's posts and beam.</summary>
    public static readonly Material Gate = new("Gate", Color.FromHex(0xFAFAFA)) { Shininess = 0.4f };

    /// <summary>Far-off scenery on the course (the windmill): plain colours that read as neither ground nor prop.</summary>
    public static readonly Material Scenery = new("Scenery", Color.FromHex(0xEFE6D8)) { Shininess = 0.15f };
    public static readonly Material SceneryTrim = new("SceneryTrim", Color.FromHex(0x9C5B3B)) { Shininess = 0.15f };
}
