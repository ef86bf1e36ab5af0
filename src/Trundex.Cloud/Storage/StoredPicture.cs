/*
 * Pairs a stored picture's bytes with the media type recorded at upload.
 */
namespace Trundex.Cloud.Storage;

public sealed record StoredPicture(byte[] Data, string ContentType);
