using Countersteer.Engine;

namespace Countersteer.AdsSdk;

/// <summary>
/// What an advertisement shows: one of the game's own promotions, a headline, a line of text, a call to action
/// and the colours its generated picture is drawn in. Nothing is fetched.
/// </summary>
public sealed record HouseCreative(string Headline, string Body, string CallToAction, Color Sky, Color Ground, Color Car)
{
    private static readonly HouseCreative[] s_all =
    {
        new("Countersteer Night Run", "Slide through the neon city with the lights down.", "Drive tonight",
            new Color(0.10f, 0.08f, 0.25f), new Color(0.16f, 0.16f, 0.20f), new Color(0.95f, 0.20f, 0.45f)),
        new("Desert Drift Cup", "Three stars on every dune. Can you hold the angle?", "Enter the cup",
            new Color(0.98f, 0.62f, 0.28f), new Color(0.85f, 0.70f, 0.45f), new Color(0.15f, 0.45f, 0.90f)),
        new("Highway Rush", "Weave through traffic, bank the cash, beat the clock.", "Hit the highway",
            new Color(0.45f, 0.72f, 0.95f), new Color(0.30f, 0.32f, 0.35f), new Color(0.98f, 0.85f, 0.10f)),
        new("Garage Week", "New rims and paint in the shop all week long.", "Visit the garage",
            new Color(0.22f, 0.24f, 0.28f), new Color(0.40f, 0.40f, 0.42f), new Color(0.20f, 0.85f, 0.55f)),
        new("Winter Slide", "Snow, ice and long sweeping corners.", "Drift the snow",
            new Color(0.80f, 0.88f, 0.96f), new Color(0.95f, 0.97f, 1.00f), new Color(0.85f, 0.10f, 0.10f)),
    };

    public static IReadOnlyList<HouseCreative> All => s_all;

    public static HouseCreative Pick(int index) => s_all[(int)((uint)index % (uint)s_all.Length)];
}
