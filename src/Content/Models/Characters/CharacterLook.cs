/*
 * Holds the fixed choices that tell one character from another: colours, hair, headwear, ears and
 * outfit, gathered in an immutable record. CharacterLooks.For turns a model name into such a
 * record, from a hand-written entry if the name matches, otherwise through Invented, which derives
 * one from the name's characters. Nothing is cached or random, so the same name gives an equal
 * look on each call. CharacterHair.Build then reads the hair colour, hair style and headwear to
 * shape the mesh.
 */
using Engine.Mathematics;

namespace Content.Models.Characters;

/// <summary>
/// Short, SidePart and Pigtails share one branch of CharacterHair.Build, a shell with locks on it,
/// and differ there only in sweep, fringe height and extras.
/// </summary>
public enum HairStyle
{
    Short,
    SidePart,
    Pigtails,
    /// <summary>
    /// Built as loose spheres at the sides of the head with no shell, so headwear does not thin it.
    /// </summary>
    Curly,
    /// <summary>
    /// Has no case in CharacterHair.Build, which then returns a tiny sphere instead of an empty
    /// mesh.
    /// </summary>
    Bald,
}

/// <summary>
/// CharacterHair.Build thins the mass and starts the locks part-way down for ChefHat, Bandana and
/// Crown only; new headwear that sits close to the head must be added to that test or hair may push
/// through it.
/// </summary>
public enum Headwear
{
    None,
    ChefHat,
    Bandana,
    Helmet,
    Antenna,
    Crown,
    DinoHood,
    ClownHat,
}

public enum EarStyle
{
    Round,
    Bolts,
    Hidden,
}

public enum Outfit
{
    Tee,
    Dress,
    ChefJacket,
    Stripes,
    SpaceSuit,
    Polka,
    Panel,
    Robe,
    Belly,
}

/// <summary>Everything that tells one skin's character from another; the generator does the rest.</summary>
public sealed record CharacterLook(
    string Name,
    Color Skin,
    Color Hair,
    Color Shirt,
    Color Accent,
    Color Pants,
    HairStyle HairStyle,
    Headwear Headwear,
    EarStyle Ears,
    Outfit Outfit)
{
    public bool Freckles { get; init; }

    public Color? NoseColor { get; init; }

    public float NoseSize { get; init; } = 1f;

    /// <summary>Rosy cheeks; off for faces that are not skin.</summary>
    public bool Cheeks { get; init; } = true;

    public Color Eye { get; init; } = Color.FromHex("#2E2440");
}

/// <summary>The looks of the shop's skins by model name, and a made-up look for any other name.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// The skin tones serve both the fixed looks and Invented, so a change here shows in both.
    /// </summary>
    private static readonly Color PeachSkin = Color.FromHex("#FFD3B0");
    private static readonly Color LightSkin = Color.FromHex("#FFE0C8");
    private static readonly Color TanSkin = Color.FromHex("#E8B48A");
    private static readonly Color DeepSkin = Color.FromHex("#C98E66");

    /// <summary>
    /// The match is exact and case-sensitive: "skinboy" gets an invented look, not the boy's.
    /// </summary>
    public static CharacterLook For(string name) => name switch
    {
        "SkinBoy" => new(name, PeachSkin, Color.FromHex("#7A4A2E"), Color.FromHex("#5FA8FF"), Color.FromHex("#FFE27A"), Color.FromHex("#4A5A8C"), HairStyle.SidePart, Headwear.None, EarStyle.Round, Outfit.Tee),
        "SkinGirl" => new(name, LightSkin, Color.FromHex("#E0703A"), Color.FromHex("#FF8FB8"), Color.FromHex("#FFFFFF"), Color.FromHex("#B06AD8"), HairStyle.Pigtails, Headwear.None, EarStyle.Round, Outfit.Dress) { Freckles = true },
        "SkinChef" => new(name, TanSkin, Color.FromHex("#3E2B22"), Color.FromHex("#FFFFFF"), Color.FromHex("#FF5A5A"), Color.FromHex("#3C3F55"), HairStyle.Short, Headwear.ChefHat, EarStyle.Round, Outfit.ChefJacket),
        "SkinPirate" => new(name, DeepSkin, Color.FromHex("#2B2230"), Color.FromHex("#FFFFFF"), Color.FromHex("#E84A4A"), Color.FromHex("#3A3050"), HairStyle.Short, Headwear.Bandana, EarStyle.Round, Outfit.Stripes),
        "SkinAstronaut" => new(name, PeachSkin, Color.FromHex("#F2C94C"), Color.FromHex("#F4F6FF"), Color.FromHex("#FF8A3D"), Color.FromHex("#C7CCE8"), HairStyle.Short, Headwear.Helmet, EarStyle.Round, Outfit.SpaceSuit),
        "SkinClown" => new(name, Color.FromHex("#FFF4EC"), Color.FromHex("#3FC8F0"), Color.FromHex("#FFD23F"), Color.FromHex("#FF4F7B"), Color.FromHex("#6ACB6A"), HairStyle.Curly, Headwear.ClownHat, EarStyle.Round, Outfit.Polka) { NoseColor = Color.FromHex("#FF3B3B"), NoseSize = 1.9f },
        "SkinRobot" => new(name, Color.FromHex("#BFD3E6"), Color.FromHex("#7F93AD"), Color.FromHex("#8EA6C2"), Color.FromHex("#5CE1A8"), Color.FromHex("#6B7E99"), HairStyle.Bald, Headwear.Antenna, EarStyle.Bolts, Outfit.Panel) { NoseColor = Color.FromHex("#FF7A7A"), Cheeks = false, Eye = Color.FromHex("#24304A") },
        "SkinKing" => new(name, PeachSkin, Color.FromHex("#A0522D"), Color.FromHex("#C8324A"), Color.FromHex("#FFD54A"), Color.FromHex("#5A2E6E"), HairStyle.Short, Headwear.Crown, EarStyle.Round, Outfit.Robe),
        "SkinDino" => new(name, Color.FromHex("#86D67A"), Color.FromHex("#4FAF5C"), Color.FromHex("#86D67A"), Color.FromHex("#FFE89A"), Color.FromHex("#5DBA63"), HairStyle.Bald, Headwear.DinoHood, EarStyle.Hidden, Outfit.Belly) { NoseColor = Color.FromHex("#5DBA63"), Cheeks = true },
        _ => Invented(name),
    };

    /// <summary>A new skin row the generator has no look for still gets a tidy, distinct one from its name.</summary>
    private static CharacterLook Invented(string name)
    {
        // Hashed by hand because string.GetHashCode varies between runs, which would change a
        // character's look at each start.
        var hash = 17;
        foreach (var c in name)
        {
            // Long names overflow int, and unchecked lets the value wrap instead of throwing.
            hash = unchecked((hash * 31) + c);
        }

        // A negative hash would give negative remainders and so bad array indexes; the cast avoids
        // that.
        var pick = (uint)hash;
        Color[] skins = [PeachSkin, LightSkin, TanSkin, DeepSkin];
        Color[] hairs = [Color.FromHex("#7A4A2E"), Color.FromHex("#2B2230"), Color.FromHex("#F2C94C"), Color.FromHex("#E0703A")];
        Color[] shirts = [Color.FromHex("#5FA8FF"), Color.FromHex("#FF8FB8"), Color.FromHex("#7FE0B5"), Color.FromHex("#B9A2FF"), Color.FromHex("#FFB347")];
        HairStyle[] styles = [HairStyle.Short, HairStyle.SidePart, HairStyle.Pigtails, HairStyle.Curly];
        // Reads pick as mixed-radix digits: each divisor is the product of the earlier array
        // lengths (4, 4 × 4, 4 × 4 × 5), so the choices vary independently over 320 combinations.
        // "A" hashes to 17 × 31 + 65 = 592, giving skin 0, hair 148 % 4 = 0, shirt 37 % 5 = 2 and
        // style 7 % 4 = 3, Curly. Resizing an array means changing its modulus and the later
        // divisors, and reshuffles existing invented looks.
        return new CharacterLook(
            name,
            skins[pick % 4],
            hairs[(pick / 4) % 4],
            shirts[(pick / 16) % 5],
            Color.FromHex("#FFFFFF"),
            Color.FromHex("#4A5A8C"),
            styles[(pick / 80) % 4],
            Headwear.None,
            EarStyle.Round,
            Outfit.Tee);
    }
}
