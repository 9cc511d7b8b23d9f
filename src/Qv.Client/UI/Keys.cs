/*
 * Supplies the key value that InputManager's KeyDown event reports.
 */
namespace Qv.Client.UI;

public enum Keys
{
    AndroidBackButton = 0,
}
