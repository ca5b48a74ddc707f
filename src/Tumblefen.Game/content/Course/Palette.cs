using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Content.Course;

/// <summary>The course's colours and the materials made from them, shared by every piece.</summary>
public static class Palette
{
    public static readonly Material Path = new("Path", Color.FromHex(0xF4C95D)) { PaletteIndex = PaletteSlots.Path, Shininess = 0.25f };
    public static readonly Material PathAlt = new("PathAlt", Color.FromHex(0xF29E4C)) { PaletteIndex = PaletteSlots.PathAlt, Shininess = 0.25f };
    public static readonly Material PathSide = new("PathSide", Color.FromHex(0xB57A3C)) { PaletteIndex = PaletteSlots.PathSide, Shininess = 0.1f };
    public static readonly Material Mover = new("Mover", Color.FromHex(0x6EC6FF)) { PaletteIndex = PaletteSlots.Mover, Shininess = 0.5f };
    public static readonly Material Button = new("Button", Color.FromHex(0xE63946)) { PaletteIndex = PaletteSlots.Touch, Shininess = 0.6f };
    public static readonly Material Metal = new("Metal", Color.FromHex(0xB8C4CE)) { Shininess = 0.8f };
    public static readonly Material Bouncer = new("Bouncer", Color.FromHex(0xFF6FB5)) { Shininess = 0.6f };
    public static readonly Material BouncerStem = new("BouncerStem", Color.FromHex(0xFFF1D6)) { Shininess = 0.2f };
    public static readonly Material Roller = new("Roller", Color.FromHex(0x8E7CFF)) { Shininess = 0.5f };
    public static readonly Material RollerStripe = new("RollerStripe", Color.FromHex(0xFFFFFF)) { Shininess = 0.5f };
    public static readonly Material Wood = new("Wood", Color.FromHex(0xA9744F)) { Shininess = 0.1f };
    public static readonly Material Crystal = new("Crystal", Color.FromHex(0x7FE7DC, 0.85f)) { Shininess = 0.9f, Emission = new Color(0.1f, 0.25f, 0.22f) };
    public static readonly Material Finish = new("Finish", Color.FromHex(0x2EC4B6)) { Shininess = 0.4f };
    public static readonly Material FinishStripe = new("FinishStripe", Color.FromHex(0xFFFFFF)) { Shininess = 0.4f };
    public static readonly Material Flag = new("Flag", Color.FromHex(0xFF5964)) { Shininess = 0.2f };
    public static readonly Material Danger = new("Danger", Color.FromHex(0x3A0CA3, 0.35f)) { Unlit = true };
}
