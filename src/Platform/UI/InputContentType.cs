using System.Numerics;
using System.Text;

namespace Islefall.Platform.UI;

/// <summary>What an input field shows of its text.</summary>
public enum InputContentType
{
    Standard,
    Password,
}
