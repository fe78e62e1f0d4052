using System.Numerics;
using Silhouette.Level;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Board;

// Level construction: clears the previous level, reads the map and builds pattern, grid, tray and hints.
public partial class CBoard
{
    public void SetLevel(int levelID)
    {
        isPause = true;
        iLevel = levelID;
        var pp = pPatternParent.Transform.LocalPosition;
        pPatternParent.Transform.LocalPosition = new Vector3(0f, pp.Y, pp.Z);
        pHintsParent.Transform.LocalPosition = new Vector3(0f, pp.Y, pp.Z);
        LoadLevel(iLevel);
        var sp = pShadowsParent.Transform.LocalPosition;
        pShadowsParent.Transform.LocalPosition = new Vector3(sp.X, fTilesStartY, sp.Z);
        pTilesParent.Transform.LocalPosition = new Vector3(sp.X, fTilesStartY, sp.Z);
        var hp = pHud.Transform.LocalPosition;
        pHud.Transform.LocalPosition = new Vector3(hp.X, fHudY, hp.Z);
        pShadowsParent.SetActive(false);
        pTilesParent.SetActive(false);
        pHud.SetActive(false);
        pHintsParent.SetActive(false);
        pp = pPatternParent.Transform.LocalPosition;
        pPatternParent.Transform.LocalPosition = new Vector3(fPatternStartX, pp.Y, pp.Z);
        pHintsParent.Transform.LocalPosition = new Vector3(fPatternStartX, pp.Y, pp.Z);
    }

    public void LoadLevel(int levelID)
    {
        LoadLevelDataFromXML(levelID);
        int stars = Scene.Find<CGame>(Tags.Game)?.GetStars(levelID) ?? -1;
        var hud = pHud.GetComponent<CHud>();
        if (hud != null)
        {
            // A map of the player's own is none of the hundred: it shows no level number.
            hud.ShowLevelNumber(pOutsideMap == null);
            hud.SetLevelID(levelID);
            hud.iStars = stars;
            hud.ShowStars(stars);
        }
    }

    public void LoadLevelDataFromXML(int levelID)
    {
        isLevelLoaded = false;
        ClearBoard();
        if (pOutsideMap != null)
        {
            mapName = pOutsideMap.Name;
            xml = pOutsideMap.Fresh();
            if (xml == null) ShowMessage(true);
            else SetPattern();
            return;
        }
        if (levelID < 1 || levelID > levelOrderTab.Length)
        {
            Scene.Log.Error("level " + levelID + " has no map");
            xml = null;
            ShowMessage(true);
            return;
        }
        mapName = LevelOrder.MapResourceName(levelOrderTab[levelID - 1]);
        xml = Serializer.DeserializeTextAsset<XMLLevelReader>(Scene.Resources, Scene.Log, mapName);
        if (xml == null)
        {
            ShowMessage(true);
            return;
        }
        SetPattern();
    }

    public void ClearBoard()
    {
        DestroyAll(pTiles);
        DestroyAll(pHints);
        DestroyAll(pShadow);
        DestroyAll(pPatterns);
        DestroyAll(pFrames);
        pLogic.Clear();
        // Until the next level is built there is no grid: keep every walk over it empty.
        iBoardW = iBoardH = 0;
        patterLogicTab = Array.Empty<int>();
        iSelectedTile = -1;
    }

    /// <summary>Builds the level from the record in <see cref="xml"/>, doubling its coordinates on the way.</summary>
    public void SetPattern()
    {
        if (xml == null) return;
        gridLog = Scene.Log;
        fTileY = TrayOffset();
        LevelPlan plan;
        try
        {
            plan = MapInterpreter.Interpret(xml, Config(), mapName);
        }
        catch (MapContentException e)
        {
            // A map the rules cannot build is left off the board rather than half built.
            Scene.Log.Error(mapName + " refused: " + e.Message);
            ShowMessage(true);
            return;
        }

        iBoardW = plan.iBoardW;
        iBoardH = plan.iBoardH;
        patterLogicTab = new int[plan.CountedObjects];
        BuildGrid(iBoardW, iBoardH);
        fBoardCenterX = plan.fBoardCenterX;
        fBoardCenterY = plan.fBoardCenterY;

        int i = 0;
        foreach (var o in plan.PatternGroup)
        {
            var pos = new Vector2(o.X, o.Y);
            if (o.IsPatternCell)
            {
                patterLogicTab[i] = o.CellIndex;
                InitLogicItem(o.CellCode, o.CellIndex);
                var cell = Scene.Instantiate(pPatternTemplate);
                cell.RequireComponent<CPatternItem>().Init(o.PatternSprite, pos);
                cell.SetParent(pPatternParent, keepWorldPosition: true);
                pPatterns.Add(cell);
                i++;
            }
            else
            {
                var frame = Scene.Instantiate(pFrameTemplate);
                frame.RequireComponent<CFrameItem>().Init(o.FrameIndex, pos);
                frame.SetParent(pPatternParent, keepWorldPosition: true);
                pFrames.Add(frame);
            }
        }

        foreach (var p in plan.Pieces)
        {
            var s = new Vector2(p.X, p.Y);
            AddTile(p.TileId, p.SpriteId, s, s);
        }
        foreach (var h in plan.Hints)
            AddHint(h.SpriteId, new Vector3(h.X, h.Y, 0f));

        LayOutTray();
        isLevelLoaded = true;
        ShowMessage(false);
    }

    /// <summary>Centres the pieces' common box on x = 0 and in the tray band below the pattern, grown to the tray's scale.</summary>
    private void LayOutTray()
    {
        float scale = TrayScale();
        if (scale != 1f)
        {
            // The map's tray, grown about its middle: places and pictures alike.
            var (l0, r0, b0, t0) = TrayBox();
            var mid = new Vector3((l0 + r0) * 0.5f, (b0 + t0) * 0.5f, 0f);
            for (int k = 0; k < pTiles.Count; k++)
            {
                var p = pTiles[k].Transform.LocalPosition;
                pTiles[k].Transform.LocalPosition = new Vector3(mid.X + (p.X - mid.X) * scale, mid.Y + (p.Y - mid.Y) * scale, p.Z);
                pTiles[k].RequireComponent<CItem>().SetTrayScale(scale);
                pShadow[k].RequireComponent<CItem>().SetTrayScale(scale);
            }
        }
        var (left, right, bottom, top) = TrayBox();
        float offX = -left - (right - left) * 0.5f;
        float offY = -top - fTileY - (fShadowW - (top - bottom)) * 0.5f;
        for (int k = 0; k < pTiles.Count; k++)
        {
            var p = pTiles[k].Transform.LocalPosition;
            var q = new Vector3(p.X + offX, p.Y + offY, p.Z);
            pTiles[k].Transform.LocalPosition = q;
            pShadow[k].Transform.LocalPosition = q;
            pTiles[k].RequireComponent<CItem>().SetRestPos(new Vector2(q.X, q.Y));
        }
    }

    /// <summary>The smallest a tray cell is drawn, in screen pixels: a half-square triangle stays easy to see and to grab.</summary>
    public const float MIN_TRAY_CELL_PX = 28.5f;
    /// <summary>The tray cell size this board keeps to (<see cref="MIN_TRAY_CELL_PX"/>; 0 keeps the map's tray at its own scale).</summary>
    public float fMinTrayCellPx = MIN_TRAY_CELL_PX;
    /// <summary>A tray cell at scale 1, world units (the tray pictures' cell).</summary>
    public const float TRAY_CELL = 0.6f;
    /// <summary>Room kept between the grown tray and the screen's sides, world units.</summary>
    private const float TRAY_SIDE_ROOM = 0.35f;

    /// <summary>
    /// The tray's scale on this screen: 1 where a tray cell already shows at <see cref="MIN_TRAY_CELL_PX"/>
    /// or more; larger where the camera shows the world small, as far as the screen's width and the tray band allow.
    /// </summary>
    internal float TrayScale()
    {
        if (cam == null || pTiles.Count == 0) return 1f;
        float pixelsPerUnit = Scene.Screen.Height / (2f * cam.OrthographicSize);
        float wanted = fMinTrayCellPx / (TRAY_CELL * pixelsPerUnit);
        if (wanted <= 1f) return 1f;
        var (l, r, b, t) = TrayBox();
        float halfWidth = cam.OrthographicSize * Scene.Screen.Aspect;
        float byWidth = r - l > 0f ? (2f * (halfWidth - TRAY_SIDE_ROOM)) / (r - l) : wanted;
        float byHeight = t - b > 0f ? fShadowW / (t - b) : wanted;
        return Math.Max(1f, Math.Min(wanted, Math.Min(byWidth, byHeight)));
    }

    /// <summary>The pieces' common tray-scale box (left, right, bottom, top).</summary>
    private (float Left, float Right, float Bottom, float Top) TrayBox()
    {
        float left = FAR, right = 0f, bottom = FAR, top = -FAR;
        foreach (var t in pTiles)
        {
            var p = t.Transform.LocalPosition;
            var size = t.RequireComponent<CItem>().GetSmallSize();
            if (p.X - size.X * 0.5f < left) left = p.X - size.X * 0.5f;
            if (p.X + size.X * 0.5f > right) right = p.X + size.X * 0.5f;
            if (p.Y - size.Y * 0.5f < bottom) bottom = p.Y - size.Y * 0.5f;
            if (p.Y + size.Y * 0.5f > top) top = p.Y + size.Y * 0.5f;
        }
        return (left, right, bottom, top);
    }

    public void AddTile(int tid, int sid, Vector2 sPos, Vector2 bPos)
    {
        var tile = Scene.Instantiate(pTileTemplate);
        tile.RequireComponent<CItem>().Init(tid, sid, sPos, bPos);
        tile.SetParent(pTilesParent, keepWorldPosition: true);
        pTiles.Add(tile);

        var shadow = Scene.Instantiate(pTileTemplate);
        shadow.RequireComponent<CItem>().InitShadow(tid, sid, sPos, bPos);
        shadow.Transform.Position = tile.Transform.LocalPosition;
        shadow.SetParent(pShadowsParent, keepWorldPosition: true);
        pShadow.Add(shadow);
    }

    public void AddHint(int sid, Vector3 pos)
    {
        var hint = Scene.Instantiate(pHintTemplate);
        hint.RequireComponent<CHints>().Init(pos, sid);
        hint.SetParent(pHintsParent, keepWorldPosition: true);
        pHints.Add(hint);
    }

    private BoardConfig Config() => new(firstTileID, firstFrameID, firstPatternID, iTileW, iTileH, fBoardY);

    private void DestroyAll(List<GameObject> list)
    {
        foreach (var o in list) Scene.Destroy(o);
        list.Clear();
    }

    private void ShowMessage(bool show)
    {
        if (pMessage == null) return;
        var label = pMessage.GetComponent<TextLabel>();
        if (label != null) label.Text = show ? LOAD_FAILED_TEXT : "";
        pMessage.SetActive(show);
        PlaceMessage();
    }
}
