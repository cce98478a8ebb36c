namespace NovaSortie.Shop;

/// <summary>Why a shop turned a purchase down; nothing changed, the scene only tells the player.</summary>
public enum PurchaseRefusal
{
    NotEnoughCoins,
    AtTopLevel,
}

/// <summary>A refused purchase and what it would have cost.</summary>
public readonly record struct RefusedPurchase(PurchaseRefusal Reason, int Price);
