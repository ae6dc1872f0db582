namespace Ringside.Game.Content;

/// <summary>What the content cache's keys hold of the code that makes the game's generated content.</summary>
internal static class ContentBuild
{
    /// <summary>
    /// The builds of this game and of the engine: any change to either makes the kept content again, so nothing stale survives an edit
    /// nobody thought to mark. A build of the same source keeps the same ids.
    /// </summary>
    public static readonly string Id =
        $"{typeof(ContentBuild).Assembly.ManifestModule.ModuleVersionId} {typeof(Engine.ImplicitSurface).Assembly.ManifestModule.ModuleVersionId}";
}
