namespace Boltwork.Game;

/// <summary>
/// One product of the store's catalogue: its id, its English title (which picks the title
/// term), its place among the products of its kind, its price in US dollars and what it grants
/// (coins, the four props, hours of unlimited hearts). Screens and purchases pass the
/// catalogue's own object, so a purchase event is matched to an offer by reference.
/// </summary>
public sealed class ProductData
{
    public string productId = "";
    public string title = "";
    public int styleIndex;
    public double price;
    /// <summary>Percent shown on a discount badge; 0 or less shows none.</summary>
    public int discount;
    public int coin;
    public int drill;
    public int magnet;
    public int broom;
    public int hammer;
    /// <summary>Hours of unlimited hearts.</summary>
    public int heart;

    /// <summary>The term of the title: the seven catalogue titles by exact text, any "Box Pack…" title, else none.</summary>
    public LanguageKey GetTitle() => title switch
    {
        "Base Pack" => LanguageKey.k_base_pack,
        "Mega Pack" => LanguageKey.k_mega_pack,
        "Epic Pack" => LanguageKey.k_epic_pack,
        "Ultra Pack" => LanguageKey.k_ultra_pack,
        "Supreme Pack" => LanguageKey.k_supreme_pack,
        "Special Offer" => LanguageKey.k_offer,
        "Revive Pack" => LanguageKey.k_revive_pack_title,
        _ when title.StartsWith("Box Pack", StringComparison.Ordinal) => LanguageKey.k_box_pack,
        _ => LanguageKey.None,
    };

    /// <summary>The count of a stocked prop in the product (0 for the extra box).</summary>
    public int GetPropNum(PropType type) => type switch
    {
        PropType.Drill => drill,
        PropType.Magnet => magnet,
        PropType.Broom => broom,
        PropType.Hammer => hammer,
        _ => 0,
    };

    public ProductData Copy() => (ProductData)MemberwiseClone();

    public override string ToString() => productId;
}
