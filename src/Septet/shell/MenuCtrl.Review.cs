/*
 * Asks the platform's review service for a review in two callback steps, request then launch, from
 * a coroutine that polls for each answer. If either step reports failure, the store page is opened
 * instead; only success in both is remembered in the preferences.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Septet.Ads;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Input;
using Septet.Engine.Rendering;
using Septet.Engine.UI;
using Septet.Platform;

namespace Septet.Shell;

/// <summary>The review request behind the like button.</summary>
public sealed partial class MenuCtrl
{
    public void OnClickReview()
    {
        if (!clickLike && GameServices.Current.Preferences.GetInt(RateKey, 0) == 0)
        {
            StartCoroutine(IEReview());
        }
    }

    private IEnumerator IEReview()
    {
        // Set before the first yield, so a second click during the waits starts no second request.
        clickLike = true;
        yield return new WaitForEndOfFrame();
        var review = GameServices.Current.Review;
        yield return new WaitForSeconds(1f);

        // Null means no answer yet, which keeps a refusal (false) apart from waiting.
        var requested = (bool?)null;
        review.RequestReview(ok => requested = ok);
        yield return new WaitUntil(() => requested != null);
        if (requested != true)
        {
            OpenStorePage();
            yield break;
        }

        var launched = (bool?)null;
        review.LaunchReview(ok => launched = ok);
        yield return new WaitUntil(() => launched != null);
        if (launched != true)
        {
            OpenStorePage();
            yield break;
        }

        clickLike = false;
        // A stored value other than 0 makes OnClickReview ignore later clicks.
        GameServices.Current.Preferences.SetInt(RateKey, RatedValue);
    }

    private static void OpenStorePage()
    {
        var settings = StoreSettings.Load(GameServices.Current.AssetRoot);
        var address = StorePage.DetailsUri(settings.StoreAddress, settings.AppId);
        // A null address skips Open; both failures end in the warning.
        if (address == null || !GameServices.Current.UrlOpener.Open(address))
        {
            Log.Warning($"The store page could not be opened (store \"{settings.StoreAddress}\", app \"{settings.AppId}\").");
        }
    }
}
