/*
 * Numbers the states handed to Main.m_Stage.SetState, such as SELECTCHAR on start.
 */
namespace Torvela.Core;

public enum GAMEROOMSTATE
{
    NONE = 0,
    GOOGLELOGIN = 1,
    LOGIN = 2,
    TITLE = 3,
    SELECTCHAR = 4,
    READY = 5,
    PLAYING = 6,
    RESULTS = 7,
}
