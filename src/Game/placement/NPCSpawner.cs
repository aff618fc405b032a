/*
 * Turns pointer input into an army on the grid. Each frame Update casts a ray from the pointer to
 * an object and hands it to HandlePointer, which fixes on the press whether the drag adds or
 * removes, then lets Placing_ or Removal work on the object under the pointer. Those two keep
 * three records in step: the cell's occupancy, the side's count and the label text. Cash is read
 * back from the label before a purchase, so Start has to fill the labels before the first unit is
 * placed.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.placement;

/// <summary>
/// Army placement: a press and drag over the grid places the chosen unit on every free cell the
/// pointer passes, or (when the press starts on an occupied cell) takes units off with a refund,
/// within the level's cash and unit cap, the sandbox caps and the kamikaze cap. The money label is
/// the only record of the cash left.
/// </summary>
public sealed partial class NPCSpawner : Component
{
    public enum PlacingType
    {
        OnePlane = 0,
        PerCell = 1,
    }

    public enum UpdateGUIType
    {
        Increment = 0,
        Decrement = 1,
    }

    public enum Team
    {
        TeamA = 0,
        TeamB = 1,
    }

    public const string SandboxInstruction = "沙盒模式";
    public const string NoPrefabError = "No Prefab Found in Meta";

    /// <summary>
    /// Set in Awake and cleared in OnDestroy. Read it through Instance, which also turns away a
    /// destroyed object or one whose scene is no longer loaded.
    /// </summary>
    private static NPCSpawner? instance;

    public PlacingType Placing = PlacingType.PerCell;
    public int MeleePlacedA;
    public int MeleePlacedB;
    /// <summary>
    /// Kamikaze units allowed on a side: KamikazeRefused compares MeleePlacedA or MeleePlacedB with
    /// it, and a count equal to the cap is already refused.
    /// </summary>
    public int MeleeCapAmount;
    public Transform? TeamAObjects;
    public int sandboxNumberTeamA;
    /// <summary>
    /// Units standing on side A, tested against the cap before placing. The members label carries
    /// its own copy of the number, so a change here needs an UpdateGUI call beside it.
    /// </summary>
    private int countA;
    public Text? TeamA_Price;
    public Text? TeamA_Members;
    public GameObject? FullPanel;
    public Vector3 offset;
    public Transform? TeamBObjects;
    public int sandboxNumberTeamB;
    private int countB;
    public Text? TeamB_Price;
    public Text? TeamB_Members;
    public int Mask = Layers.Everything;
    /// <summary>
    /// Unit cap by level, read through LevelEntry. A level without an entry gets 0, and as countA
    /// &gt;= 0 holds from the start, nothing can be placed there.
    /// </summary>
    public int[] LevelSpawnNumber = Array.Empty<int>();
    public int[] LevelCash = Array.Empty<int>();
    public GameObject? SandboxModeTeamA;
    public GameObject? SandboxModeTeamsTrack;
    public Text? InstructionForSandBox;
    public Image? AddRemoveButton;
    public Sprite? Place;
    public Sprite? Remove;
    public GameObject? Specification;
    public GameObject? InButton;
    public GameObject? OutButton;
    public PopUpInfo Info = new();
    /// <summary>
    /// Gates the start of a drag, not its course: a drag already running goes on when this turns
    /// false.
    /// </summary>
    private bool UsingUI = true;
    private bool placing;
    private bool removal;
    /// <summary>
    /// Not a clock: it grows by 0.01 with each refused kamikaze call and goes back to 0 when a unit
    /// is placed or the pop-up shows.
    /// </summary>
    private float tmptime;
    private bool addShown;

    /// <summary>The placement controller of the loaded battle scene, or null.</summary>
    public static NPCSpawner? Instance => instance.Exists() && instance.GameObject.Scene.IsLoaded ? instance : null;

    public int CountA => countA;

    public int CountB => countB;

    public bool IsUsingUI => UsingUI;

    protected override void Awake()
    {
        // Tests the property, not the field, so a leftover from an unloaded scene is replaced
        // while a second controller in a live scene leaves the first in charge.
        if (Instance == null)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate that was not registered must not clear the registered controller when it is
        // destroyed.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        var game = GameManager.Instance;
        if (game.Sandbox)
        {
            SandboxModeTeamsTrack?.SetActive(true);
            if (FullPanel != null && SandboxModeTeamA != null)
            {
                FullPanel.Transform.SetParent(SandboxModeTeamA.Transform, false);
                FullPanel.Transform.LocalPosition = Vector3.Zero;
            }

            if (InstructionForSandBox != null)
            {
                InstructionForSandBox.Value = SandboxInstruction;
            }

            UpdateGUI(TeamA_Price, TeamA_Members, Team.TeamA);
            UpdateGUI(TeamB_Price, TeamB_Members, Team.TeamB);
        }
        else
        {
            // In a level the player builds side A alone: Placing_ and Removal both turn away side
            // B cells outside sandbox mode, so its labels are hidden.
            TeamB_Price?.GameObject.SetActive(false);
            TeamB_Members?.GameObject.SetActive(false);
            // Puts the starting cash where Placing_ will look for it: cash 500 and cap 10 give
            // "500" and "0/10".
            UpdateGUI(TeamA_Price, TeamA_Members, LevelEntry(LevelCash), LevelEntry(LevelSpawnNumber));
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance.BattleStarted)
        {
            Release();
            return;
        }

        // A release ends the drag wherever the pointer is; otherwise a release over nothing would
        // leave the drag running into the next press.
        if (Input.GetMouseButtonUp(0))
        {
            placing = false;
            removal = false;
            return;
        }

        var cam = Camera.Main;
        // A miss skips the frame but keeps the drag flags, so a drag that crosses a gap between
        // cells resumes on the next one.
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit, float.PositiveInfinity, Mask))
        {
            return;
        }

        // A press on a control (the fight button, the picker) is the control's, not the cell's behind it.
        var pressed = Input.GetMouseButtonDown(0);
        // Tests the press alone, so a drag that began on the grid keeps working while it passes
        // over a control.
        if (pressed && Input.IsPointerOverUI)
        {
            return;
        }

        HandlePointer(hit.Collider.GameObject, pressed);
    }

    /// <summary>One frame of pointer handling over <paramref name="hitObject"/>.</summary>
    public void HandlePointer(GameObject hitObject, bool pressed)
    {
        // Once the fight runs the armies are fixed: nothing is placed, removed or refunded.
        if (GameManager.Instance.BattleStarted)
        {
            Release();
            return;
        }

        // The first cell decides the mode for the whole drag: a press on an occupied cell followed
        // by a drag over free ones removes units and places none.
        if (pressed && UsingUI && hitObject.GetComponent<CellInfo>() is { } cell)
        {
            if (cell.GetBoolOccupied())
            {
                removal = true;
            }
            else
            {
                placing = true;
            }
        }

        // Runs in the same frame as the press, so a plain click acts on its cell without any
        // pointer movement.
        if (placing)
        {
            Placing_(hitObject);
        }

        if (removal)
        {
            Removal(hitObject);
        }
    }

    /// <summary>The pointer went up: the drag ends.</summary>
    public void Release()
    {
        placing = false;
        removal = false;
    }

    public void ToggleUI() => UsingUI = !UsingUI;

    /// <summary>Alternates the add/remove button's picture; what a drag does depends only on where it starts.</summary>
    public void ToggleAdd()
    {
        addShown = !addShown;
        if (AddRemoveButton != null)
        {
            AddRemoveButton.Sprite = addShown ? Place : Remove;
        }
    }

    // ---- placing and removal --------------------------------------------------------------------

    private void Placing_(GameObject hitObject)
    {
        if (hitObject.GetComponent<CellInfo>() is not { } cell)
        {
            return;
        }

        var game = GameManager.Instance;
        // The tag tells the side and the layer tests keep out objects on the unit and UI layers.
        // The occupancy test makes a resting pointer place one unit, since the cell is taken by
        // the next frame.
        if (hitObject.Tag == "TeamA" && hitObject.Layer != Layers.TeamA && hitObject.Layer != Layers.UI && !cell.GetBoolOccupied())
        {
            if (game.Prefab_to_Instantiate == null)
            {
                return;
            }

            ClearScreen();
            if (game.Sandbox)
            {
                if (countA >= sandboxNumberTeamA)
                {
                    return;
                }
            }
            else
            {
                // With 120 in the label and a price of 50, two units go down and the third is
                // refused at 20. The test uses PriceOfObjectToInstantiate while UpdateGUI charges
                // the CoinsPrice of MetaOfPlayer, so the two must agree for the cash to stay at 0
                // or above.
                var cash = ReadInt(TeamA_Price);
                if (countA >= LevelEntry(LevelSpawnNumber) || cash < 1 || cash < game.PriceOfObjectToInstantiate)
                {
                    return;
                }
            }

            // Set before the kamikaze test, so it is true even when that test then refuses the
            // unit.
            game.isPlacing = true;
            if (KamikazeRefused(MeleePlacedA))
            {
                return;
            }

            tmptime = 0f;
            // Side A is turned half round and side B is left unrotated, so the two armies face
            // opposite ways.
            var unit = game.Prefab_to_Instantiate.Instantiate(hitObject.Transform.Position + offset, Rotations.Euler(0f, -180f, 0f));
            if (unit.GetComponent<NPCBehaviour>() is { } ai)
            {
                ai.Team = NPCTeams.TeamA;
            }

            // The flag and the object must change together: the flag blocks a second placement and
            // picks the drag mode, the object is what Removal later takes away.
            cell.SetBoolOccupied(true);
            cell.SetObjectOccupied(unit);
            unit.Transform.SetParent(TeamAObjects, true);
            countA++;
            // The update type names the direction of the money, not of the count. A placement
            // lowers the cash in a level (Decrement) but raises the side's total in sandbox mode
            // (Increment).
            UpdateGUI(TeamA_Price, TeamA_Members, game.MetaOfPlayer, game.Sandbox ? UpdateGUIType.Increment : UpdateGUIType.Decrement, game.Sandbox);
            AssignCharacterProperties(unit, NPCTeams.TeamA);
        }
        else if (hitObject.Tag == "TeamB" && hitObject.Layer != Layers.TeamB && hitObject.Layer != Layers.UI && !cell.GetBoolOccupied())
        {
            // Side B takes units in sandbox mode alone; a level and a missing prefab both end here
            // with the same log line.
            if (game.Prefab_to_Instantiate == null || !game.Sandbox)
            {
                Log.Error(NoPrefabError);
                return;
            }

            ClearScreen();
            // The cap is the one limit on numbers here besides the kamikaze cap, as sandbox mode
            // has no cash to run out.
            if (countB >= sandboxNumberTeamB)
            {
                return;
            }

            game.isPlacing = true;
            if (KamikazeRefused(MeleePlacedB))
            {
                return;
            }

            tmptime = 0f;
            var unit = game.Prefab_to_Instantiate.Instantiate(hitObject.Transform.Position + offset, Quaternion.Identity);
            if (unit.GetComponent<NPCBehaviour>() is { } ai)
            {
                ai.Team = NPCTeams.TeamB;
            }

            cell.SetBoolOccupied(true);
            cell.SetObjectOccupied(unit);
            unit.Transform.SetParent(TeamBObjects, true);
            countB++;
            UpdateGUI(TeamB_Price, TeamB_Members, game.MetaOfPlayer, UpdateGUIType.Increment, true);
            AssignCharacterProperties(unit, NPCTeams.TeamB);
        }
    }

    /// <summary>
    /// True when the side is at its kamikaze cap and the chosen type carries the kamikaze name. A
    /// type without a catalog entry has a null name, which does not match, so it is let through.
    /// </summary>
    private bool KamikazeRefused(int placed)
    {
        var game = GameManager.Instance;
        if (placed < MeleeCapAmount || GameMeta.GetCharacterMeta(game.characterId, game.UpgradeId)?.CharacterName != CellInfo.KamikazeName)
        {
            return false;
        }

        // A held drag comes here every frame. Adding 0.01 up to 0.15 shows the pop-up after about
        // 15 refusals instead of at each one.
        tmptime += 0.01f;
        if (tmptime >= 0.15f)
        {
            Info.ScaleUp(2f);
            tmptime = 0f;
        }

        return true;
    }

    /// <summary>
    /// Undoes what Placing_ did for the unit on this cell: count, label, unit, then occupancy.
    /// </summary>
    private void Removal(GameObject hitObject)
    {
        var game = GameManager.Instance;
        var teamA = hitObject.Tag == "TeamA";
        if (!teamA && !(hitObject.Tag == "TeamB" && game.Sandbox))
        {
            return;
        }

        // Free cells passed during a removal drag stop here, before the count changes, so the
        // count drops once for each unit taken off.
        if (hitObject.GetComponent<CellInfo>() is not { } cell || cell.GetObjectOccupied() is not { } unit)
        {
            return;
        }

        if (teamA)
        {
            countA--;
        }
        else
        {
            countB--;
        }

        // The refund is looked up by the standing unit's own type and upgrade, not by the type now
        // chosen in the picker, and has to be read before the unit is removed.
        var ai = unit.GetComponent<NPCBehaviour>();
        var view = ai != null ? GameMeta.GetCharacterMeta(ai.CharacterId, ai.UpgradeId) : null;
        // A unit without NPCBehaviour has no catalog entry here: the count still drops by one but
        // the price counts as 0 and the money stays.
        UpdateGUI(teamA ? TeamA_Price : TeamB_Price, teamA ? TeamA_Members : TeamB_Members, view, game.Sandbox ? UpdateGUIType.Decrement : UpdateGUIType.Increment, game.Sandbox);
        if (ai != null)
        {
            ai.RemoveNPC();
        }
        else
        {
            GameObject.Destroy(unit);
        }

        cell.SetBoolOccupied(false);
        cell.SetObjectOccupied(null);
    }

    /// <summary>Moves the battle manager's pop-up away and closes the unit card.</summary>
    private void ClearScreen()
    {
        NPCManager.Instance?.info.MoveOut();
        Specification?.SetActive(false);
        InButton?.SetActive(false);
        OutButton?.SetActive(true);
    }

    /// <summary>Writes the chosen unit type's catalog numbers into a newly placed unit; health is 2.5 times the catalog's.</summary>
    public void AssignCharacterProperties(GameObject unit, NPCTeams team)
    {
        var game = GameManager.Instance;
        // With no type chosen the unit keeps the name and the numbers of its prefab.
        if (game.MetaOfPlayer == null)
        {
            return;
        }

        var s = game.MetaOfPlayer.CharacterAttributes;
        unit.Name = game.MetaOfPlayer.CharacterName;
        if (unit.GetComponent<AttributesSetter>() is not { } setter)
        {
            return;
        }

        setter.att.Health = s.Health + (s.Health * 1.5f);
        setter.att.AttackRange = s.AttackRange;
        setter.att.AttackDelay = s.AttackDelay;
        setter.att.Damage = s.Damage;
        setter.characterID = game.characterId;
        setter.Team = team;
        setter.upgradeID = game.UpgradeId;
        setter.att.MoveTorque = s.Speed;
        // Comes after the fields above are filled, so that it works on the new numbers.
        setter.OverwriteAttributes();
    }

    // ---- budget labels --------------------------------------------------------------------------

    /// <summary>Sandbox start: money "0", count "0/" and the side's cap. Outside sandbox mode nothing changes.</summary>
    public void UpdateGUI(Text? price, Text? members, Team team)
    {
        // The values are thrown away; what remains of the call is ReadInt's log line when the
        // price label holds no whole number.
        ReadLabels(price, members, out _, out _, out _);
        if (!GameManager.Instance.Sandbox)
        {
            return;
        }

        SetText(price, "0");
        SetText(members, "0/" + Num(team == Team.TeamA ? sandboxNumberTeamA : sandboxNumberTeamB));
    }

    /// <summary>A level's start: the full cash and "0/" with the unit cap.</summary>
    public void UpdateGUI(Text? price, Text? members, int totalAmount, int totalTeam)
    {
        ReadLabels(price, members, out _, out _, out _);
        SetText(price, Num(totalAmount));
        SetText(members, "0/" + Num(totalTeam));
    }

    /// <summary>One unit placed or removed: in a level the cash left moves by the price, in sandbox mode the side's total.</summary>
    public void UpdateGUI(Text? price, Text? members, CharacterMeta? view, UpdateGUIType type, bool sandbox)
    {
        // The labels are storage as well as display: count, cap and money are parsed out, changed
        // and written back, so a new label format must still parse. In a level "3/10" and "200"
        // become "4/10" and "150" when a unit of price 50 is placed, and go back when it is
        // removed.
        ReadLabels(price, members, out var n, out var c, out var m);
        var p = view?.CharacterAttributes.CoinsPrice ?? 0;
        // In sandbox mode count and money move the same way, in a level they move in opposite
        // ways.
        if (sandbox)
        {
            (n, m) = type == UpdateGUIType.Increment ? (n + 1, m + p) : (n - 1, m - p);
        }
        else
        {
            (n, m) = type == UpdateGUIType.Decrement ? (n + 1, m - p) : (n - 1, m + p);
        }

        SetText(price, Num(m));
        SetText(members, Num(n) + "/" + Num(c));
    }

    /// <summary>
    /// Levels count from 1 and the table from 0: level 3 reads table[2]. A level outside the table
    /// gives 0 instead of an exception.
    /// </summary>
    private int LevelEntry(int[] table)
    {
        var i = GameManager.Instance.CurrentLevel - 1;
        return i >= 0 && i < table.Length ? table[i] : 0;
    }

    private static void ReadLabels(Text? price, Text? members, out int placed, out int cap, out int money)
    {
        placed = 0;
        cap = 0;
        if (members != null)
        {
            // Splitting at what is not a digit turns "3/10" into "3" and "10". Text before or
            // after the numbers leaves empty pieces, which the next step drops so that the count
            // stays first and the cap second.
            var pieces = NonDigits().Split(members.Value);
            var numbers = pieces.Where(p => p.Length > 0).ToArray();
            placed = numbers.Length > 0 ? ParseOrZero(numbers[0]) : 0;
            cap = numbers.Length > 1 ? ParseOrZero(numbers[1]) : 0;
        }

        money = ReadInt(price);
    }

    /// <summary>The money label as a number; a label that holds none counts as no money.</summary>
    private static int ReadInt(Text? label)
    {
        if (label == null)
        {
            return 0;
        }

        if (int.TryParse(label.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        Log.Error("Budget label \"" + label.Name + "\" holds \"" + label.Value + "\", not a whole number.");
        return 0;
    }

    /// <summary>
    /// A run of digits too large for an int counts as 0, as does text that is no number.
    /// </summary>
    private static int ParseOrZero(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static void SetText(Text? label, string value)
    {
        if (label != null)
        {
            label.Value = value;
        }
    }

    /// <summary>
    /// Invariant, like the parsing in ReadInt, so that a written number reads back the same under
    /// whatever culture the machine uses.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a whole run of non-digits as one separator, so "3 / 10" splits the same way as "3/10".
    /// </summary>
    [GeneratedRegex(@"\D+")]
    private static partial Regex NonDigits();
}
