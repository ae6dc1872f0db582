/*
 * Turns keys into grain references: integer key 0 stands for the cluster's one matchmaker and one
 * registry, and a room's name is its own key.
 */
namespace Ringside.RoomDirectory.Grains;

/// <summary>The directory's singletons and rooms by their keys.</summary>
public static class GrainNames
{
    public static IMatchmakerGrain Matchmaker(this IGrainFactory grains) => grains.GetGrain<IMatchmakerGrain>(0);
    public static IRelayRegistryGrain Registry(this IGrainFactory grains) => grains.GetGrain<IRelayRegistryGrain>(0);
    public static IRoomGrain Room(this IGrainFactory grains, string name) => grains.GetGrain<IRoomGrain>(name);
}
