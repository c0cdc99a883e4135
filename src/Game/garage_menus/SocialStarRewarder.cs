using System.Globalization;
using Countersteer.Engine;

namespace Countersteer.Game;

/// <summary>
/// The social and rating rewards: each press hides its icon and panel and pays 10000 four seconds later
/// (a delayed call, lost when the menu is left before it runs). A reward once taken stays hidden at every
/// later visit, so it cannot be collected again.
/// </summary>
public class SocialStarRewarder : Behaviour
{
    public const int Reward = 10000;
    public const float PayDelay = 4f;

    public GameObject? m_SocialIcon;
    public GameObject? m_RatingIcon;
    public Text? m_MoneyText;
    public GameObject? m_SocialPanel;
    public GameObject? m_RatingPanel;

    protected override void Start()
    {
        if (ProfileStore.GetInt(PlayerProfile.ShowSocial) == 1)
        {
            Required(m_SocialIcon).SetActive(false);
            Required(m_SocialPanel).SetActive(false);
        }
        if (ProfileStore.GetInt(PlayerProfile.ShowRating) == 1)
        {
            Required(m_RatingIcon).SetActive(false);
            Required(m_RatingPanel).SetActive(false);
        }
    }

    public void RewardSocial()
    {
        Required(m_SocialIcon).SetActive(false);
        Invoke(nameof(AddMoney), PayDelay);
        Required(m_SocialPanel).SetActive(false);
        ProfileStore.SetInt(PlayerProfile.ShowSocial, 1);
    }

    public void RewardRating()
    {
        Required(m_RatingIcon).SetActive(false);
        Invoke(nameof(AddMoney), PayDelay);
        Required(m_RatingPanel).SetActive(false);
        ProfileStore.SetInt(PlayerProfile.ShowRating, 1);
    }

    public void AddMoney() => Required(m_MoneyText).text = PlayerMoney.Add(Reward).ToString(CultureInfo.InvariantCulture);
}
