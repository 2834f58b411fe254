/// <summary>
/// When the autoplayer spends its diamonds and on what: it keeps a reserve, and above it buys the
/// cheapest thing on sale it can pay for. One rule for every place that sells.
/// </summary>
public static class SpendingRule
{
    /// <summary>Diamonds held before the player goes shopping at all.</summary>
    public const float Reserve = 600f;

    public static bool WantsToSpend(float diamonds) => diamonds >= Reserve;

    /// <summary>The cheapest offer whose price the diamonds cover (the first on a tie), or the default when none.</summary>
    public static T? Cheapest<T>(IEnumerable<(T Offer, int Price)> offers, float diamonds)
    {
        T? best = default;
        var bestPrice = int.MaxValue;
        foreach (var (offer, price) in offers)
        {
            if (price <= diamonds && price < bestPrice)
            {
                best = offer;
                bestPrice = price;
            }
        }

        return best;
    }

    /// <summary>A draw takes strictly more diamonds than its price.</summary>
    public static bool AffordsDraw(float diamonds, int price) => diamonds > price;
}
