using System.Security.Cryptography;
using System.Text;

namespace Velkor.TestClient;

/// <summary>
/// A short fingerprint of a laid grid: every tile's colour level and the exact bits of its local
/// position, in the container's order, hashed. Two clients that laid the same grid agree on it.
/// </summary>
public static class GridDigest
{
    public static string Of(HexagonMatrixManager grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var text = new StringBuilder();
        foreach (var tile in grid.Container.Owner.GetComponentsInChildren<HexInstance>())
        {
            var p = tile.Transform.LocalPosition;
            text.Append(tile.DiversityIndex).Append(':')
                .Append(BitConverter.SingleToInt32Bits(p.X)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(';');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
