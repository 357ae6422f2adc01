namespace Velnix.Network;

/// <summary>One progress notification of an upload.</summary>
public readonly record struct VUploadProgress(long BytesSent, long TotalBytesToSend, int ProgressPercentage);
