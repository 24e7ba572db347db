namespace VexoFramework.Utilities;

/// <summary>A running decode; disposing it stops the decoder.</summary>
public interface IVideoStream : IDisposable
{
    /// <summary>True once every frame of the file was handed over (or the decoder failed).</summary>
    bool Ended { get; }

    /// <summary>What went wrong, when the decoder stopped on an error.</summary>
    string? Failure { get; }
}
