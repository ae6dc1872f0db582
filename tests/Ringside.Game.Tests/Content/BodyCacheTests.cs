/*
 * Sends generated bodies through BodyCache and compares what is read back with what was first
 * made. Each call gets a new ContentCache over the same temporary directory, so nothing is carried
 * over in the cache object itself. xUnit creates the class anew for each test, which gives each
 * its own directory, and Dispose deletes it. The key tests use no directory: they compare
 * BodyCache.Key for lists of looks that differ in one value.
 */
using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Content.Bodies;

namespace Ringside.Game.Tests.Content;

/// <summary>The generated bodies through the content cache: read back as they were made, and made again for any change to what they are made from.</summary>
public sealed class BodyCacheTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ringside-body-cache-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Bodies_read_from_the_cache_are_the_bodies_made()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        int made = 0;
        // Counts its calls, so the count stays at 1 only if the second request was met without
        // making the bodies again.
        ImmutableArray<ImmutableArray<BodyPiece>> Make()
        {
            made++;
            return FighterMeshes.MakeAll(BodyDetail.Light);
        }
        var fresh = BodyCache.Fighters(BodyDetail.Light, new ContentCache(dir, log), Make);
        var read = BodyCache.Fighters(BodyDetail.Light, new ContentCache(dir, log), Make);
        Assert.Equal(1, made);
        // Neither the first miss nor the later read may log anything.
        Assert.Empty(memory.Entries);
        Assert.Equal(fresh.Length, read.Length);
        for (int f = 0; f < fresh.Length; f++)
        {
            Assert.Equal(fresh[f].Select(p => (p.Name, p.Kind)), read[f].Select(p => (p.Name, p.Kind)));
            for (int p = 0; p < fresh[f].Length; p++)
            {
                // The arrays are compared value by value with no tolerance, so a float that loses
                // precision in storage fails here.
                Mesh a = fresh[f][p].Mesh, b = read[f][p].Mesh;
                Assert.True(a.Vertices.SequenceEqual(b.Vertices) && a.Normals.SequenceEqual(b.Normals) && a.Colors.SequenceEqual(b.Colors)
                    && a.Indices.SequenceEqual(b.Indices) && a.Skin.Weights.SequenceEqual(b.Skin.Weights) && a.Skin.BindPoses.SequenceEqual(b.Skin.BindPoses),
                    $"fighter {f}, {a.Name} differs once read back");
            }
        }

        var spectator = BodyCache.Spectator(FighterLooks.All[0], new ContentCache(dir, log), CrowdMeshes.Make);
        // The factory throws, so a miss on this second request fails the test instead of quietly
        // making the body again.
        var again = BodyCache.Spectator(FighterLooks.All[0], new ContentCache(dir, log), () => throw new InvalidOperationException("made again"));
        Assert.Equal(spectator.Paints.ToArray(), again.Paints.ToArray());
        Assert.Equal(spectator.Mesh.Vertices.ToArray(), again.Mesh.Vertices.ToArray());
    }

    public static TheoryData<string, FighterLook> ChangedLooks()
    {
        // Index 4 must match the slot that the test below replaces. Otherwise the key would differ
        // because another fighter sits in that slot, and a field left out of the key would go
        // unnoticed.
        var look = FighterLooks.All[4];
        return new()
        {
            { "a taller build", look with { Build = look.Build with { Height = look.Build.Height + 0.001f } } },
            { "more muscle", look with { Build = look.Build with { Muscle = look.Build.Muscle + 0.01f } } },
            { "another skin", look with { Skin = look.Skin * 0.99f } },
            { "another hair style", look with { HairStyle = HairStyle.Bun } },
            { "shoes", look with { Shoes = true } },
        };
    }

    [Theory]
    [MemberData(nameof(ChangedLooks))]
    public void Any_change_to_a_look_or_build_changes_the_key(string change, FighterLook changed)
    {
        var looks = FighterLooks.All;
        var key = BodyCache.Key(BodyDetail.Full, looks);
        // The changed look takes slot 4 and the others keep their places, so one field is the
        // whole difference between the two keys.
        Assert.True(key != BodyCache.Key(BodyDetail.Full, [.. looks[..4], changed, .. looks[5..]]), $"{change} keeps the key");
        Assert.NotEqual(key, BodyCache.Key(BodyDetail.Light, looks));
        // A new collection holding equal looks gives the same key, so the key follows the contents
        // and not the collection's identity.
        Assert.Equal(key, BodyCache.Key(BodyDetail.Full, [.. looks]));
    }
}
