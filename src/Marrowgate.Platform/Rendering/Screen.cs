namespace Marrowgate.Platform.Rendering;

/// <summary>Something the game asked of the window, carried out by the host.</summary>
public abstract record ScreenRequest;

/// <summary>Switch the window to this size, full screen or windowed.</summary>
public sealed record ResolutionRequest(int Width, int Height, bool FullScreen) : ScreenRequest;

/// <summary>Write the next drawn frame to an image file (the host resolves a relative path against the data folder).</summary>
public sealed record CaptureRequest(string Path) : ScreenRequest;

/// <summary>Copy the next drawn 3D picture into the texture <paramref name="TextureName"/>, which images showing that sprite name then draw.</summary>
public sealed record TextureCaptureRequest(string TextureName) : ScreenRequest;

/// <summary>
/// The window the game draws into. The host keeps the size and the display resolution up to
/// date and carries out the requests; headless, requests are only recorded, but the size and
/// full-screen state change at once so game code sees the window it asked for.
/// </summary>
public sealed class Screen
{
    private readonly Queue<ScreenRequest> _requests = new();

    /// <summary>Drawable width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Drawable height in pixels.</summary>
    public int Height { get; private set; } = 720;

    public bool IsFullScreen { get; private set; }

    /// <summary>Resolution of the display the window is on.</summary>
    public int DisplayWidth { get; private set; } = 1920;
    public int DisplayHeight { get; private set; } = 1080;

    /// <summary>Requests not yet taken by the host, oldest first.</summary>
    public IReadOnlyCollection<ScreenRequest> PendingRequests => _requests;

    /// <summary>Every request made so far (kept for tools and tests; the host never reads it).</summary>
    public List<ScreenRequest> History { get; } = new();

    /// <summary>Host: the window's current drawable size.</summary>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    /// <summary>Host: the window's full-screen state as it actually is.</summary>
    public void SetFullScreenState(bool fullScreen) => IsFullScreen = fullScreen;

    /// <summary>Host: the display's resolution.</summary>
    public void SetDisplaySize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        DisplayWidth = width;
        DisplayHeight = height;
    }

    /// <summary>Asks for a window size and mode.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        IsFullScreen = fullScreen;
        Enqueue(new ResolutionRequest(width, height, fullScreen));
    }

    /// <summary>Asks for the next frame to be saved as an image at <paramref name="path"/>.</summary>
    public void Capture(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Enqueue(new CaptureRequest(path));
    }

    private readonly Queue<TextureCaptureRequest> _textureCaptures = new();

    /// <summary>Texture captures not yet taken by the host's painter, oldest first.</summary>
    public IReadOnlyCollection<TextureCaptureRequest> PendingTextureCaptures => _textureCaptures;

    /// <summary>
    /// Asks for the screen (the 3D picture, without the UI) to be copied into the texture
    /// <paramref name="textureName"/>; an <c>Image</c> whose sprite is that name shows it.
    /// Headless the request is only recorded.
    /// </summary>
    public void CaptureToTexture(string textureName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(textureName);
        var r = new TextureCaptureRequest(textureName);
        // Headless nobody takes them; keep the queue from growing without end.
        if (_textureCaptures.Count >= 32) _textureCaptures.Dequeue();
        _textureCaptures.Enqueue(r);
        History.Add(r);
    }

    /// <summary>Host: takes the texture captures to carry out, oldest first.</summary>
    public List<TextureCaptureRequest> TakeTextureCaptures()
    {
        var list = new List<TextureCaptureRequest>(_textureCaptures);
        _textureCaptures.Clear();
        return list;
    }

    /// <summary>Host: takes the requests to carry out, oldest first.</summary>
    public List<ScreenRequest> TakeRequests()
    {
        var list = new List<ScreenRequest>(_requests);
        _requests.Clear();
        return list;
    }

    private void Enqueue(ScreenRequest r)
    {
        _requests.Enqueue(r);
        History.Add(r);
    }
}
