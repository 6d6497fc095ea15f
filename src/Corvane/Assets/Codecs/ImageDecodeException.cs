namespace Corvane.Assets.Codecs;

/// <summary>Bad or unsupported image data; the message is the reason shown to the user.</summary>
internal sealed class ImageDecodeException(string message) : Exception(message);
