using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Xunit;
using static Game.Tests.Services.ServiceWorld;

namespace Game.Tests.Services;

/// <summary>
/// The game's services register their contracts as their waits allow, whatever order the scene enables
/// them in: configuration, social and ad pacing at once; data after the configuration; skins after
/// configuration and data; the shop after data, configuration and skins; the wheel's timer once the clock
/// is there too.
/// </summary>
public class ServiceStartOrderTests
{
    private static readonly Dictionary<string, Action> Services = new()
    {
        [nameof(MConfig)] = () => Config(),
        [nameof(MData)] = () => Add<MData>(),
        [nameof(MSkins)] = () => Add<MSkins>(),
        [nameof(MShop)] = () => Add<MShop>(),
        [nameof(MFortuneWheel)] = () => Add<MFortuneWheel>(),
        [nameof(MGameAds)] = () => Add<MGameAds>(),
        [nameof(MSocial)] = () => Add<MSocial>(),
    };

    [Theory]
    // The main scene's order: each service after what it waits for.
    [InlineData("MConfig MData MSkins MShop MFortuneWheel MGameAds MSocial",
        "CConfig CData CSkins CShop CGameAds CSocial", "CFortuneWheel")]
    // The reverse: every wait is served inside the registration it waits for.
    [InlineData("MSocial MGameAds MFortuneWheel MShop MSkins MData MConfig",
        "CSocial CGameAds CConfig CData CSkins CShop", "CFortuneWheel")]
    [InlineData("MShop MFortuneWheel MSkins MGameAds MSocial MData MConfig",
        "CGameAds CSocial CConfig CData CSkins CShop", "CFortuneWheel")]
    public void The_services_register_in_the_order_of_their_waits(string sceneOrder, string beforeModules, string withModules)
    {
        using var world = new ServiceWorld();
        var registered = GameFixture.RecordRegistrations(App.Common);

        foreach (var service in sceneOrder.Split(' ')) Services[service]();
        Assert.Equal(beforeModules.Split(' '), registered);

        // The modules come after the game's services in the scene; the clock lets the wheel's timer start.
        RegisterAds();
        RegisterVibrations();
        Assert.Equal(beforeModules.Split(' '), registered);
        RegisterClock();
        Assert.Equal([.. beforeModules.Split(' '), .. withModules.Split(' ')], registered);

        world.Host.Step(90);
        Assert.Equal(7, registered.Count);
        Assert.Empty(world.Log.Errors);
    }
}
