using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>The handlers the store's purchase events are bound to: coins for a coin pack, the no-advertising flag.</summary>
public class IAP : Behaviour
{
    public Text? m_MoneyText;

    public void buy(int coins) => Required(m_MoneyText).text = PlayerMoney.Add(coins).ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores 0 under "no_ads"; nothing reads the key.</summary>
    public void buy_no_ads() => ProfileStore.SetInt(PlayerProfile.NoAds, 0);
}
