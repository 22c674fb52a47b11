/*
 * Checks what MSocial does when it is added to a world: it registers CSocial at once, and either
 * starts the SDK or, when SocialSdk was initialised beforehand, reports a single activation
 * instead.
 */
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Sdk.Social;
using Xunit;
using static Game.Tests.Services.ServiceWorld;

namespace Game.Tests.Services;

public class SocialStartTests
{
    [Theory]
    [InlineData(false, 0)] // a fresh run: the SDK is started
    [InlineData(true, 1)]  // already started: the app's activation is reported
    public void The_social_service_registers_at_once_and_starts_the_sdk_or_reports_the_activation(bool startedBefore, int activations)
    {
        using var world = new ServiceWorld();
        if (startedBefore) SocialSdk.Init();

        var social = Add<MSocial>();

        Assert.NotNull(App.Common.Resolve<CSocial>());
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(activations, SocialSdk.ActivationCount);
        // Disabling the service must not withdraw its contract, so CSocial is resolved a second
        // time.
        social.Enabled = false;
        Assert.NotNull(App.Common.Resolve<CSocial>());
        Assert.Empty(world.Log.Errors);
    }
}
