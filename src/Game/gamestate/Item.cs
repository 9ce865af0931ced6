using System.Numerics;
using VeyPlugin.Data.Json;
using VeyUI;

/// <summary>
/// A typed amount: a reward to grant or a cost to take. Coins, love, power and diamonds go through
/// <see cref="GameData"/>; fishing times and interaction power belong to their own modules.
/// </summary>
public sealed class Item
{
    public ItemType Type;
    public int Amount;

    public Item(ItemType type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    public Item(int itemID, int amount) : this((ItemType)itemID, amount) { }

    /// <summary>From {"ItemId": kind, "Amount": amount}; a missing member raises.</summary>
    public Item(JToken json) : this(json["ItemId"].AsInt(), json["Amount"].AsInt()) { }

    public string Name => LocalizedUtil.T("ItemName_" + (int)Type);

    public Sprite? Icon => GameData.GetItemIcon(Type);

    public bool IsEnough => Type switch
    {
        ItemType.Coin => GameData.CoinIsEnough(Amount),
        ItemType.Love => GameData.LoveIsEnough(Amount),
        ItemType.Power => GameData.Ins is { } g && g.TotalPower >= Amount,
        ItemType.Diamond => GameData.Ins is { } d && d.TotalDiamond >= Amount,
        _ => false,
    };

    /// <summary>Grants (true) or takes (false) the amount without testing the balance; the total clamps at 0.</summary>
    public void Consume(bool issue)
    {
        var data = GameData.Ins;
        if (data is null) return;
        var signed = issue ? (long)Amount : -(long)Amount;
        switch (Type)
        {
            case ItemType.Coin: data.ChangeCoin(new BigInteger(signed)); break;
            case ItemType.Love: data.ChangeLove(new BigInteger(signed)); break;
            case ItemType.Power: data.ChangePower((int)Math.Clamp(signed, int.MinValue, int.MaxValue)); break;
            case ItemType.Diamond: data.ChangeDiamond((int)Math.Clamp(signed, int.MinValue, int.MaxValue)); break;
        }
    }

    public override string ToString() => $"{Type} x{Amount}";
}
