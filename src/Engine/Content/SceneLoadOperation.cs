namespace Lanternfall.Engine.Content;

/// <summary>
/// Loads a scene next to the loaded ones: the file is read and parsed on a background task, the objects are
/// built on the main thread a slice per frame, then the scene joins the world and its objects wake.
/// Progress: 0 while parsing, up to 0.9 while building, 1 when live.
/// </summary>
public sealed class SceneLoadOperation : SceneOperation
{
    readonly ContentLibrary _library;
    readonly Task<SceneDocument> _parse;
    SceneDocument _document;
    SceneBuild _build;

    internal SceneLoadOperation(ContentLibrary library, string sceneName, Task<SceneDocument> parse) : base(sceneName)
    {
        _library = library;
        _parse = parse;
    }

    internal override bool Pump()
    {
        if (IsDone) return true;
        try
        {
            if (_document == null)
            {
                if (!_parse.IsCompleted)
                {
                    if (!_library.WaitForParsing) return false;
                    // Headless runs wait here so a load takes the same frames on every machine.
                    _parse.Wait();
                }
                _document = _parse.GetAwaiter().GetResult();
                _build = new SceneBuild(_library, _document);
            }
            if (!_build.IsBuilt)
            {
                _build.Step(_library.ObjectsPerFrame);
                Progress = 0.9f * _build.Fraction;
                return false;
            }
            Progress = 0.9f;
            if (!AllowActivation) return false;
            Scene = _build.Activate(_library.World);
            Release();
            Finish();
        }
        catch (Exception e)
        {
            Release();
            var error = Unwrap(e) as ContentException ?? new ContentException(null, $"scene \"{SceneName}\": {Unwrap(e).Message}", Unwrap(e));
            Fail(error);
        }
        return true;
    }

    static Exception Unwrap(Exception e) => e is AggregateException { InnerException: not null } a ? a.InnerException : e;

    void Release()
    {
        // The dormant objects of a failed build are outside the world: dropping them is enough.
        _build = null;
        _document?.Dispose();
        _document = null;
    }
}
