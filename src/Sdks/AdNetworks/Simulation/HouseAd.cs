namespace Schoolyard.Sdks.AdNetworks;

/// <summary>One made-up game of the studio that the simulated networks advertise, with its colours.</summary>
internal sealed record HouseAd(string Title, string Initials, string Tagline, string Short, Color Background, Color Accent, Color Ground, Color Ink)
{
    public const string Studio = "Bright Pebble Games";

    // Studio games that do not exist: no real product is ever shown by the simulation.
    private static readonly HouseAd[] Catalogue =
    [
        new("Pebble Kart Rally", "PK", "Race your friends round the school track!", "Race round the school!",
            AdUi.Hex("#FF8C42"), AdUi.Hex("#FFD23F"), AdUi.Hex("#C4622D"), AdUi.Hex("#7A2E00")),
        new("Lunchbox Heroes", "LH", "Save the cafeteria, one sandwich at a time.", "Save the cafeteria!",
            AdUi.Hex("#2FA66A"), AdUi.Hex("#E1F2C9"), AdUi.Hex("#1E7A4C"), AdUi.Hex("#0F4A2C")),
        new("Recess Rocket", "RR", "Build a rocket from bottle caps and blast off!", "Blast off at recess!",
            AdUi.Hex("#5B5FC7"), AdUi.Hex("#FFD23F"), AdUi.Hex("#3E4299"), AdUi.Hex("#22245E")),
        new("Sticker Safari", "SS", "Find 200 stickers hidden all over town.", "Find every sticker!",
            AdUi.Hex("#E84855"), AdUi.Hex("#FFF3B0"), AdUi.Hex("#B8323E"), AdUi.Hex("#6E1A22")),
    ];

    public static int Count => Catalogue.Length;

    public static HouseAd At(int index) => Catalogue[((index % Catalogue.Length) + Catalogue.Length) % Catalogue.Length];
}
