using System.Text.Json.Nodes;
using Engine;
using Glimmoth.Content;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Vibrations;

namespace Game.Tests;

/// <summary>Pieces the game's tests share: the content's configuration, services set up by hand, stand-in contracts.</summary>
public static class GameFixture
{
    /// <summary>The content's configuration files, parsed, to change before loading.</summary>
    public static Dictionary<string, JsonObject> ConfigJson() =>
        GameContent.ReadConfigFiles().ToDictionary(p => p.Key, p => JsonNode.Parse(p.Value)!.AsObject(), StringComparer.Ordinal);

    public static Dictionary<string, string> Texts(Dictionary<string, JsonObject> json) =>
        json.ToDictionary(p => p.Key, p => p.Value.ToJsonString(), StringComparer.Ordinal);

    /// <summary>
    /// A config service with the content's assets, loaded without the content's cross-field rules (so a test
    /// may, say, list a few levels of its own), on a new object.
    /// </summary>
    public static MConfig AddConfigService(Action<Dictionary<string, JsonObject>>? edit = null)
    {
        GameContent.Load(); // the shared materials and the other assets the files name
        var json = ConfigJson();
        edit?.Invoke(json);
        var set = new ConfigLoader().Load(Texts(json));
        var obj = SceneObject.CreateDormant(nameof(MConfig));
        obj.AddComponent<MConfig>().Setup(set.Require<CoreConfig>("CoreConfig/CoreConfig"), set.Require<MaterialConfig>("MaterialConfig/MaterialConfig"),
            set.Require<UIColorConfig>("UIColorConfig/UIColorConfig"), set.Require<ShopConfig>("ShopConfig/ShopConfig"),
            set.Require<FortuneWheelConfig>("FortuneWheelConfig/FortuneWheelConfig"), set.Require<UpgradesConfig>("UpgradesConfig/UpgradesConfig"));
        return SceneObject.Instantiate(obj).GetComponent<MConfig>()!;
    }

    /// <summary>Registers the contract of a stand-in owner object and returns it.</summary>
    public static T RegisterStandIn<T>(Container container) where T : Contract<T>, new()
    {
        var owner = new SceneObject(typeof(T).Name + " stand-in");
        var contract = owner.Get<T>();
        container.Register(contract);
        return contract;
    }

    public static CVibrationsManager RegisterVibrations() => RegisterStandIn<CVibrationsManager>(Modules.All);

    public static CGameplay RegisterGameplay() => RegisterStandIn<CGameplay>(App.Common);

    /// <summary>Records the type names of contracts as they are registered in a container.</summary>
    public static List<string> RecordRegistrations(Container container)
    {
        var names = new List<string>();
        container.ResolveStream<Contract>().Subscribe(c => names.Add(c.GetType().Name));
        return names;
    }
}
