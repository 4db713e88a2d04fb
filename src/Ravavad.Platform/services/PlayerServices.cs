using Ravavad.Platform.Core;
using Ravavad.Platform.Loop;

namespace Ravavad.Platform.Services;

/// <summary>
/// The outside services a loop's game talks to: the games service, the consent service with
/// its ad network, and the store's review service. The desktop host attaches the local ones
/// (<see cref="LocalPlayerServices"/>); a loop that has none attached (headless runs, tests that
/// do not care) gets <see cref="OfflineServices"/>, a device without any of them.
/// </summary>
public sealed class PlayerServices : IShared
{
    public PlayerServices(IGamesService games, IConsentService consent, IAdNetwork ads, IReviewService review)
    {
        Games = games ?? throw new ArgumentNullException(nameof(games));
        Consent = consent ?? throw new ArgumentNullException(nameof(consent));
        Ads = ads ?? throw new ArgumentNullException(nameof(ads));
        Review = review ?? throw new ArgumentNullException(nameof(review));
    }

    public IGamesService Games { get; }
    public IConsentService Consent { get; }
    public IAdNetwork Ads { get; }
    public IReviewService Review { get; }

    public static PlayerServices Of(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Services.Get<PlayerServices>() ?? Attach(loop, OfflineServices.For(loop));
    }

    public static PlayerServices Attach(GameLoop loop, PlayerServices services)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.Services.Set(services ?? throw new ArgumentNullException(nameof(services)));
        return services;
    }
}
