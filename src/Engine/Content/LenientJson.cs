using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>How every hand-written JSON file is read: comments and trailing commas are allowed.</summary>
internal static class LenientJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
