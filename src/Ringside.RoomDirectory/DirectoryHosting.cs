using Microsoft.Extensions.DependencyInjection;
using Orleans.Configuration;

namespace Ringside.RoomDirectory;

/// <summary>Puts the room directory's grains in a silo, with timings that notice a lost relay within seconds.</summary>
public static class DirectoryHosting
{
    public static ISiloBuilder AddRoomDirectory(this ISiloBuilder silo, DirectoryOptions? options = null)
    {
        var chosen = options ?? new DirectoryOptions();
        silo.Services.Configure<DirectoryOptions>(o =>
        {
            o.SeatHold = chosen.SeatHold;
            o.Reservation = chosen.Reservation;
            o.RelayTimeout = chosen.RelayTimeout;
            o.Heartbeat = chosen.Heartbeat;
        });
        // A relay killed outright takes its silo with it; the others must stop waiting on it within seconds, not the
        // defaults' half minute, so that matchmaking goes on while its grains move.
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            o.ProbeTimeout = TimeSpan.FromSeconds(1);
            o.NumMissedProbesLimit = 2;
            o.NumVotesForDeathDeclaration = 1;
        });
        silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
        // The default grain directory forgets the entries a dead silo held and may then start a second, empty room
        // grain beside the live one; this one recovers them from the silos that host the activations.
#pragma warning disable ORLEANSEXP003 // still marked for evaluation in this release
        silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
        return silo;
    }
}
