using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Screens;

/// <summary>The rate popup: stars and a rate button, or a rate button that pays 5 times the next fire-speed price.</summary>
public sealed class PopupRateControl : Behaviour
{
    const string RewardTextFallback = "Rate us 5 star to get {0}";
    static readonly WaitForSeconds ThanksShown = new(1.5f);

    /// <summary>The lit stars, 1 to 5.</summary>
    public GameObject? starImage1, starImage2, starImage3, starImage4, starImage5;

    /// <summary>Texts of the thank-you state.</summary>
    public Text? titleText1, titleText2;

    /// <summary>Stars chosen.</summary>
    public int countStar;

    /// <summary>Texts of the reward.</summary>
    public Text? text1, tex2;

    /// <summary>Coins paid for rating.</summary>
    public int rewardCoin;

    protected internal override void OnEnable()
    {
        rewardCoin = 5 * StoreKeys.BpsMoney.Get();
        var amount = rewardCoin < 1000 ? rewardCoin.ToString() : Number.ConvertToK(rewardCoin);
        var description = MutilLanguage.Instance.getStringWithKey("des_rate_get_c", "");
        if (description.Length == 0) description = RewardTextFallback;
        if (text1 != null) text1.text = description.Replace("{0}", amount);
        if (tex2 != null) tex2.text = amount;
    }

    public void starButton1Clicks() => SetStars(1);
    public void starButton2Clicks() => SetStars(2);
    public void starButton3Clicks() => SetStars(3);
    public void starButton4Clicks() => SetStars(4);
    public void starButton5Clicks() => SetStars(5);

    void SetStars(int n)
    {
        countStar = n;
        starImage1?.SetActive(n >= 1);
        starImage2?.SetActive(n >= 2);
        starImage3?.SetActive(n >= 3);
        starImage4?.SetActive(n >= 4);
        starImage5?.SetActive(n >= 5);
    }

    /// <summary>Five stars go to the store page; fewer are thanked. Either way no coins.</summary>
    public void rateClick()
    {
        StoreKeys.Rated.Set(1);
        if (countStar == 5)
        {
            GameHelper.Instance?.rate();
            gameObject.SetActive(false);
            return;
        }
        titleText1?.gameObject.SetActive(true);
        if (titleText2 != null) titleText2.text = MutilLanguage.Instance.getStringWithKey("thank_for_your_feedback", "Thank for your feedback");
        StartCoroutine(HideAfterThanks());
    }

    IEnumerator HideAfterThanks()
    {
        yield return ThanksShown;
        gameObject.SetActive(false);
    }

    public void laterClick() => gameObject.SetActive(false);

    /// <summary>Goes to the store page and pays the reward.</summary>
    public void RateUsButton()
    {
        StoreKeys.Rated.Set(1);
        GameHelper.Instance?.rate();
        PlayerprefController.AddIntValue(StoreKeys.Coin, rewardCoin);
        FIRhelper.Instance?.addTotalMoneyEarn(rewardCoin);
        CoinUI.instance?.SetCoinText();
        gameObject.SetActive(false);
    }

    public void NoThanksButton() => gameObject.SetActive(false);
}
