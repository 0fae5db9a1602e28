using System.Collections;
using Torvela.Platform.Tasks;

namespace Torvela.Core;

/// <summary>
/// The game's state machine: a frame task that takes one step at the end of every frame. It plays
/// the start music, signs the player in, logs in, shows the title and then the dressing room.
/// </summary>
public sealed class Stage : GameComponent
{
    public GAMEROOMSTATE m_RoomState = GAMEROOMSTATE.NONE;

    /// <summary>False when the current state has just been entered; true once its entry action has started.</summary>
    public bool m_StateChangeOnceAction;

    /// <summary>When set, the machine waits 0.1 s before its first step.</summary>
    public bool m_FSMStartDelay;

    public void SetState(GAMEROOMSTATE state)
    {
        m_RoomState = state;
        m_StateChangeOnceAction = false;
    }

    public GAMEROOMSTATE GetState() => m_RoomState;

    public void Reset() => SetState(GAMEROOMSTATE.SELECTCHAR);

    protected override void Start()
    {
        LoadTexts();
        StartTask(FSM(), nameof(FSM));
    }

    // The numbered texts load before the first message, so that even the messages of a failed
    // login and their buttons read in the player's language. A damaged table is logged; the game
    // goes on with the texts it read.
    private void LoadTexts()
    {
        try
        {
            ErrorList.LoadOnce();
        }
        catch (Exception e) when (e is FormatException or FileNotFoundException)
        {
            Scene.Log.Error("numbered texts: " + e.Message);
        }
    }

    private IEnumerator FSM()
    {
        if (m_FSMStartDelay)
        {
            m_FSMStartDelay = false;
            yield return Wait.Seconds(0.1);
        }
        while (true)
        {
            yield return Wait.EndOfFrame;
            var from = m_RoomState;
            yield return Step();
            // The states before the login show nothing of their own: the one each leads to at once
            // is entered in the same frame, so the title is not kept a frame later for each.
            while (from is GAMEROOMSTATE.NONE or GAMEROOMSTATE.GOOGLELOGIN && m_RoomState != from && !m_StateChangeOnceAction)
            {
                from = m_RoomState;
                yield return Step();
            }
        }
    }

    // Whether the current state's entry action may run now; marks it as started.
    private bool Enter()
    {
        if (m_StateChangeOnceAction) return false;
        m_StateChangeOnceAction = true;
        return true;
    }

    private IEnumerator Step()
    {
        switch (m_RoomState)
        {
            case GAMEROOMSTATE.NONE:
                if (!Enter()) break;
                Main.m_GoldPanel.CloseWindow();
                Main.m_SFXManager.PlaySound("DM-CGS-01", false, 1.0f);
                Main.m_SFXManager.PlaySound("Casual Theme #5", false, 1.0f);
                SetState(GAMEROOMSTATE.GOOGLELOGIN);
                break;
            case GAMEROOMSTATE.GOOGLELOGIN:
                if (Enter()) SignIn();
                break;
            case GAMEROOMSTATE.LOGIN:
                if (!Enter()) break;
                var login = StartTask(Main.m_PHPServerLayer.REQ_Login(), "REQ_Login");
                yield return login;
                break;
            case GAMEROOMSTATE.TITLE:
                if (Enter()) Main.m_LoginWindow.OpenWindow();
                break;
            case GAMEROOMSTATE.SELECTCHAR:
                if (!Enter()) break;
                // The room opens beneath the title, whose fade then uncovers it: no empty screen
                // between the two. The fade starts a frame later, after the room's slow first frame.
                Main.m_SelectCharWindow.OpenWindow();
                Main.m_GoldPanel.OpenWindow();
                yield return null;
                Main.m_LoginWindow.CloseWindow();
                Main.m_TutorialWindow.OpenAtStart();
                break;
            case GAMEROOMSTATE.READY:
                if (Enter())
                {
                    Main.m_SelectCharWindow.CloseWindow();
                    break;
                }
                yield return null;
                SetState(GAMEROOMSTATE.PLAYING);
                break;
            case GAMEROOMSTATE.PLAYING:
            case GAMEROOMSTATE.RESULTS:
                Enter();
                break;
        }
    }

    private void SignIn()
    {
        var signIn = Platform.SignIn;
        signIn.Activate();
        if (signIn.IsAuthenticated)
        {
            DeviceFallback();
            SetState(GAMEROOMSTATE.LOGIN);
        }
        else
        {
            signIn.Authenticate(success =>
            {
                if (success)
                {
                    Main.m_UserData.m_GoogleID = signIn.UserId;
                    Main.m_UserData.m_GoogleUserNickName = signIn.UserName;
                }
                else
                {
                    DeviceFallback();
                }
                SetState(GAMEROOMSTATE.LOGIN);
            });
        }
        // Copied at once, not in the callback: a late answer leaves the nickname empty until login.
        Main.m_UserData.m_NickName = Main.m_UserData.m_GoogleUserNickName;
    }

    private void DeviceFallback()
    {
        var id = Platform.Device.DeviceUniqueIdentifier;
        Main.m_UserData.m_GoogleID = id;
        Main.m_UserData.m_GoogleUserNickName = "NoName" + id[..Math.Min(4, id.Length)];
    }
}
