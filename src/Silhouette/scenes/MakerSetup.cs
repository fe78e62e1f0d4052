/*
 * Assembles the scene objects of two full-screen views, the puzzle maker and the player's level
 * list, and wires their buttons to CMaker and CMyLevels. Build is the entry point: it lays out the
 * maker row by row, then calls BuildList with the same usable width and margin so both views line
 * up. Both go through Ctx, which turns world positions and heights into label fractions and font
 * sizes, and through the shared helpers for rows, backdrop, spinner and dialog. The controllers
 * are filled field by field, and each view is switched off last, once its buttons, labels and
 * dialog exist.
 */
using System.Numerics;
using Silhouette.Level;
using Silhouette.Maker;
using Silhouette.Platform;
using Silhouette.Shell;
using Silhouette.Ui;

namespace Silhouette.Scenes;

/// <summary>The maker's and the level list's objects.</summary>
public sealed record MakerParts(GameObject Root, CMaker Maker, GameObject ListRoot, CMyLevels List);

/// <summary>
/// Builds the puzzle maker and the list of the player's own levels, both hidden, over the main menu.
/// Everything is laid out from the top of what this screen shape shows down: the title, the grid (its
/// cells as large as the height left allows, at most 0.9 units), the word, the tray, the palette, the
/// difficulties and two rows of actions; the list fills its page with as many cards as fit.
/// </summary>
public static class MakerSetup
{
    private static readonly Color Ink = Color.FromBytes(0x26, 0x31, 0x52);

    /// <summary>
    /// Fills the maker from top to bottom, then the list. The order of the code is the order on
    /// screen, because each row takes its place from a running y. What gets hidden at the end is
    /// the view object under the root, while the root carrying the controller is left as it was
    /// created.
    /// </summary>
    public static MakerParts Build(Scene scene, GameObject parent, Camera cam, GameObject mainMenu)
    {
        var res = scene.Resources;
        var l = ScreenLayout.For(scene.Screen);
        var ctx = new Ctx(scene, l);
        var root = scene.CreateObject("Maker", parent);
        root.Tag = Tags.Maker;
        var maker = root.AddComponent(new CMaker());
        var view = scene.CreateObject("Maker View", root);
        maker.pView = view;
        maker.pMenu = mainMenu;
        maker.mapConfig = BoardSetup.MapConfig;
        Backdrop(ctx, view);

        // The 3:4 shape keeps a much deeper margin at top and bottom; BuildList receives the same
        // value.
        float margin = scene.Screen.Shape == ScreenShape.Ratio3x4 ? 1.2f : 0.45f;
        // Usable width: 0.4 units free on each side, at most 12.6. A screen 9 units wide gives
        // 8.2, one 20 wide gives 12.6.
        float wu = MathF.Min(l.Width - 0.8f, 12.6f);
        // Heights of the rows under the grid and above it, and the gaps between them.
        const float header = 0.8f, field = 1.05f, wordH = 0.7f, trayH = 2.2f, statusH = 0.5f, toolH = 1.15f, levelH = 0.95f, actH = 1.05f, bottomH = 1.0f;
        // Sum of all rows except the grid, 10.45 units with these heights. The action height
        // counts twice for its two rows. A new row needs its height added here and one more in
        // gaps.
        float fixedH = header + field + wordH + trayH + statusH + toolH + levelH + 2 * actH + bottomH;
        // Ten Next calls plus the grid make eleven rows, so there are ten gaps between them.
        const int gaps = 10;
        float room = l.Height - 2 * margin;
        // The cell size is what remains after the fixed rows and ten provisional gaps of 0.22,
        // shared among the grid rows. The upper limit also keeps the columns inside wu. Math.Clamp
        // throws when its minimum exceeds its maximum, so wu must be at least 0.5 times the column
        // count.
        float cell = Math.Clamp((room - fixedH - gaps * 0.22f) / MakerCanvas.Rows, 0.5f, MathF.Min(0.9f, wu / MakerCanvas.Columns));
        // The real gap comes from what the chosen cell leaves over. With an unclamped cell it
        // comes out at 0.22 again; a cell held at its upper limit lets gaps widen up to 0.55, and
        // one held at 0.5 lets them shrink down to 0.12.
        float gap = Math.Clamp((room - fixedH - cell * MakerCanvas.Rows) / gaps, 0.12f, 0.55f);
        float used = fixedH + cell * MakerCanvas.Rows + gaps * gap;
        // Half of any height still unused goes above the first row, which centres the whole stack.
        // The Max stops the start from rising past the top margin when the rows need more than the
        // room.
        float y = l.Top - margin - MathF.Max(0f, (room - used) * 0.5f);
        // Returns the centre of the next row and moves the shared y below it and its gap. With y =
        // 10, h = 0.8 and gap = 0.22 it returns 9.6 and leaves y at 8.98. Each call changes y, so
        // call it once per row, in screen order, and keep the result if it is needed twice.
        float Next(float h) { float mid = y - h * 0.5f; y -= h + gap; return mid; }

        maker.pHeader = ctx.Label(view, "Make a puzzle", new Vector2(0f, Next(header)), 0.5f, Ink, maker.pWords, centred: true);
        var fieldY = Next(field);
        maker.pTitle = ctx.Button(view, "sprites/ui/maker_field", new Vector2(0f, fieldY), new Vector2(wu, field), "", Ink, () => maker.BeginTitle(), maker.pWords, 0.4f);
        // Ctx.Button centres its label, so the title is re-anchored to its left edge and moved to
        // 0.35 units inside the field's left side. Both settings are needed: the anchor alone
        // would start the text at the middle of the field.
        maker.pTitle.Label!.AnchorX = 0f;
        maker.pTitle.Label.Position = ctx.Fraction(new Vector2(-wu * 0.5f + 0.35f, fieldY));

        // The grid: row 0 at the top, an empty-cell picture under every cell and the paint over it.
        float gridH = cell * MakerCanvas.Rows;
        // The grid takes its space from y by hand rather than through Next, because the code below
        // needs its top edge as well as its centre.
        float gridTop = y;
        y -= gridH + gap;
        maker.fCell = cell;
        // This is the centre of the cell in row 0, column 0, not the corner of the grid. Half of
        // (columns - 1) cells to the left centres the grid on x = 0.
        maker.gridTopLeft = new Vector2(-cell * (MakerCanvas.Columns - 1) * 0.5f, gridTop - cell * 0.5f);
        var emptyCell = res.RequireSprite("sprites/ui/maker_cell");
        // Indexed by cell code, not by picture number. A code without a picture keeps a null
        // entry.
        var cellSprites = new Sprite?[6];
        // The board's pattern pictures: 0 lower-right, 1 lower-left, 2 square, 3 upper-right, 4 upper-left.
        int[] codes = { CellCodes.TRIANGLE_1, CellCodes.TRIANGLE_2, CellCodes.SQUARE, CellCodes.TRIANGLE_3, CellCodes.TRIANGLE_4 };
        // The picture's file number is the position in codes, while its slot is the code found
        // there, so reordering codes would put the wrong shape on a cell.
        for (int i = 0; i < codes.Length; i++) cellSprites[codes[i]] = res.RequireSprite("sprites/pattern/pattern_" + i);
        maker.pCellSprites = cellSprites;
        var grid = scene.CreateObject("Grid", view);
        var paint = new SpriteRenderer[MakerCanvas.Columns * MakerCanvas.Rows];
        for (int r = 0; r < MakerCanvas.Rows; r++)
            for (int c = 0; c < MakerCanvas.Columns; c++)
            {
                // Rows count downwards while world y grows upwards, hence the minus for r.
                var at = new Vector3(maker.gridTopLeft.X + c * cell, maker.gridTopLeft.Y - r * cell, 0f);
                var bg = UiLayout.Sprite(scene, "Cell", grid, emptyCell, MakerOrder.Cell);
                bg.Transform.Position = at;
                bg.Transform.LocalScale = UiLayout.Uniform(cell / emptyCell.BoundsSize.X);
                var p = UiLayout.Sprite(scene, "Paint", grid, null, MakerOrder.Content);
                p.Transform.Position = at;
                // The paint has no sprite yet, so its scale cannot come from the picture's bounds
                // as the background's does. The divisor 0.88 is used for the ghost and the tool
                // icons too; change them together.
                p.Transform.LocalScale = UiLayout.Uniform(cell / 0.88f);
                p.SetActive(false);
                // Stored row by row: the first cell of row 1 follows directly after the last cell
                // of row 0. Readers of pPaint must use the same r * Columns + c.
                paint[r * MakerCanvas.Columns + c] = p.RequireComponent<SpriteRenderer>();
            }
        maker.pPaint = paint;
        // One faint picture at 30% opacity, sized like the paint. It starts hidden and without a
        // sprite or a position of its own.
        var ghost = UiLayout.Sprite(scene, "Ghost", grid, null, MakerOrder.Ghost);
        ghost.Transform.LocalScale = UiLayout.Uniform(cell / 0.88f);
        maker.pGhost = ghost.RequireComponent<SpriteRenderer>();
        maker.pGhost.Color = new Color(1f, 1f, 1f, 0.3f);
        ghost.SetActive(false);
        // Centred on the grid and at most half as wide as the grid is high.
        maker.pSpinner = Spinner(ctx, view, new Vector2(0f, gridTop - gridH * 0.5f), MathF.Min(2.2f, gridH * 0.5f));

        maker.pWord = ctx.Label(view, "", new Vector2(0f, Next(wordH)), 0.4f, Ink, maker.pWords, centred: true);
        float trayY = Next(trayH);
        maker.pTray = scene.CreateObject("Tray", view);
        maker.trayCentre = new Vector2(0f, trayY);
        maker.trayBand = new Vector2(wu, trayH);
        // The note gets a throwaway list, so unlike the other labels here it does not become part
        // of maker.pWords.
        maker.pTrayNote = ctx.Label(view, "Choose how hard it should be, then Cut: the pieces come here", new Vector2(0f, trayY), 0.32f, Color.FromBytes(0x6a, 0x72, 0x88), new List<GameObject>(), centred: true);
        maker.pStatus = ctx.Label(view, "", new Vector2(0f, Next(statusH)), 0.34f, Color.FromBytes(0x9c, 0x3a, 0x2a), maker.pWords, centred: true);
        var pieces = new Sprite?[Silhouette.Puzzle.PieceSet.Count];
        // File numbers start at 1 while the array starts at 0: pieces[0] holds small_1. The
        // array's element type allows null entries.
        for (int i = 0; i < pieces.Length; i++) pieces[i] = res.LoadSprite("sprites/pieces/small_" + (i + 1));
        maker.pPieceSprites = pieces;

        // The palette: five cell shapes and the eraser, keys 1 to 6.
        float toolY = Next(toolH);
        var tools = new MakerButton[6];
        var toolRow = Row(wu, 6, 0.2f);
        for (int i = 0; i < 6; i++)
        {
            // The loop number is cast straight to the enum, so PaintTool must keep its tools at
            // values 0 to 5 in the order of the buttons. The local t is new in each turn, which
            // gives every press handler its own tool.
            var t = (PaintTool)i;
            var b = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(toolRow[i].X, toolY), new Vector2(toolRow[i].Y, toolH), "", Ink, () => maker.SetTool(t), maker.pWords);
            b.Chosen = res.RequireSprite("sprites/ui/maker_btn_teal");
            // The eraser has its own picture; the other tools reuse the sprite of the cell code
            // they paint, so button and grid show the same shape.
            var icon = UiLayout.Sprite(scene, "Icon", b.Object, t == PaintTool.Eraser ? res.RequireSprite("sprites/ui/maker_eraser") : cellSprites[MakerCanvas.CodeOf(t)], MakerOrder.Icon);
            UiLayout.PlaceUnder(icon, Vector3.Zero, UiLayout.Uniform(toolH * 0.72f / 0.88f));
            b.Icon = icon.RequireComponent<SpriteRenderer>();
            tools[i] = b;
        }
        maker.pTools = tools;

        float levelY = Next(levelH);
        var levelRow = Row(wu, 4, 0.2f);
        var levels = new MakerButton[4];
        for (int i = 0; i < 4; i++)
        {
            // As with the tools, the cast relies on MakerDifficulty having values 0 to 3 in button
            // order, and the local d gives each handler its own level.
            var d = (MakerDifficulty)i;
            var b = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(levelRow[i].X, levelY), new Vector2(levelRow[i].Y, levelH), MakerCutter.NameOf(d), Ink, () => maker.SetDifficulty(d), maker.pWords);
            b.Chosen = res.RequireSprite("sprites/ui/maker_btn_teal");
            levels[i] = b;
        }
        maker.pLevels = levels;

        // The declarations run from left to right, so act1 is the upper row of actions, act2 the
        // one under it and bottom the last.
        float act1 = Next(actH), act2 = Next(actH), bottom = Next(bottomH);
        var four = Row(wu, 4, 0.2f);
        maker.pUndo = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(four[0].X, act1), new Vector2(four[0].Y, actH), "Undo", Ink, maker.PressUndo, maker.pWords);
        maker.pRedo = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(four[1].X, act1), new Vector2(four[1].Y, actH), "Redo", Ink, maker.PressRedo, maker.pWords);
        maker.pClear = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(four[2].X, act1), new Vector2(four[2].Y, actH), "Clear", Ink, maker.PressClear, maker.pWords);
        maker.pCut = ctx.Button(view, "sprites/ui/maker_btn_coral", new Vector2(four[3].X, act1), new Vector2(four[3].Y, actH), "Cut", Color.White, maker.PressCut, maker.pWords);
        maker.pPlay = ctx.Button(view, "sprites/ui/maker_btn_teal", new Vector2(four[0].X, act2), new Vector2(four[0].Y, actH), "Play", Color.White, maker.PressPlay, maker.pWords);
        maker.pSave = ctx.Button(view, "sprites/ui/maker_btn_gold", new Vector2(four[1].X, act2), new Vector2(four[1].Y, actH), "Save", Ink, maker.PressSave, maker.pWords);
        maker.pCopy = ctx.Button(view, "sprites/ui/maker_btn_plum", new Vector2(four[2].X, act2), new Vector2(four[2].Y, actH), "Copy code", Color.White, maker.PressCopy, maker.pWords);
        maker.pPaste = ctx.Button(view, "sprites/ui/maker_btn_plum", new Vector2(four[3].X, act2), new Vector2(four[3].Y, actH), "Paste code", Color.White, maker.PressPaste, maker.pWords);
        var two = Row(wu, 2, 0.4f);
        maker.pBack = ctx.Button(view, "sprites/ui/maker_btn_coral", new Vector2(two[0].X, bottom), new Vector2(two[0].Y, bottomH), "Back", Color.White, maker.CloseToMenu, maker.pWords);
        maker.pMyLevels = ctx.Button(view, "sprites/ui/maker_btn_teal", new Vector2(two[1].X, bottom), new Vector2(two[1].Y, bottomH), "My levels", Color.White, maker.PressMyLevels, maker.pWords);

        // The full set of this screen's buttons, which the loop below ties to the dialog. A button
        // left out would go on answering the pointer while the dialog is open.
        maker.pButtons = new List<MakerButton> { maker.pTitle };
        maker.pButtons.AddRange(tools);
        maker.pButtons.AddRange(levels);
        maker.pButtons.AddRange(new[] { maker.pUndo, maker.pRedo, maker.pClear, maker.pCut, maker.pPlay, maker.pSave, maker.pCopy, maker.pPaste, maker.pBack, maker.pMyLevels });
        maker.dialog = Dialog(ctx, view);
        // The test reads maker.dialog at the time of asking, not now. The dialog's Yes and No are
        // not in the list, so they keep the plain test from Ctx.Button and still answer while it
        // is open.
        foreach (var b in maker.pButtons) Live(b, () => !maker.dialog.IsOpen);
        maker.cam = cam;
        // The starting choices go through the same methods the buttons press. They come after
        // pTools and pLevels have been filled; keep that order.
        maker.SetTool(PaintTool.Square);
        maker.SetDifficulty(MakerDifficulty.Medium);
        view.SetActive(false);

        var (listRoot, list) = BuildList(ctx, parent, wu, margin);
        list.cam = cam;
        return new MakerParts(root, maker, listRoot, list);
    }

    /// <summary>
    /// Works from both ends: header and status hang from the top, two rows of buttons stand on the
    /// bottom, and the cards share what lies between. The slots are built once with empty texts,
    /// one for each card that fits on a page.
    /// </summary>
    private static (GameObject, CMyLevels) BuildList(Ctx ctx, GameObject parent, float wu, float margin)
    {
        var scene = ctx.Scene;
        var res = scene.Resources;
        var l = ctx.L;
        var root = scene.CreateObject("My Levels", parent);
        root.Tag = Tags.MyLevels;
        var list = root.AddComponent(new CMyLevels());
        var view = scene.CreateObject("My Levels View", root);
        list.pView = view;
        list.mapConfig = BoardSetup.MapConfig;
        Backdrop(ctx, view);
        var cellSprites = new Sprite?[6];
        int[] codes = { CellCodes.TRIANGLE_1, CellCodes.TRIANGLE_2, CellCodes.SQUARE, CellCodes.TRIANGLE_3, CellCodes.TRIANGLE_4 };
        for (int i = 0; i < codes.Length; i++) cellSprites[codes[i]] = res.RequireSprite("sprites/pattern/pattern_" + i);
        list.pCellSprites = cellSprites;
        list.pStar = res.RequireSprite("sprites/ui/star");
        list.pStarEmpty = res.RequireSprite("sprites/ui/star_empty");

        float top = l.Top - margin, bottom = l.Bottom + margin;
        list.pHeader = ctx.Label(view, "My levels", new Vector2(0f, top - 0.45f), 0.5f, Ink, list.pWords, centred: true);
        list.pStatus = ctx.Label(view, "", new Vector2(0f, top - 1.25f), 0.34f, Color.FromBytes(0x9c, 0x3a, 0x2a), list.pWords, centred: true);
        list.pEmpty = ctx.Label(view, "", new Vector2(0f, l.CameraY + 1.2f), 0.42f, Ink, list.pWords, centred: true);
        list.pEmpty2 = ctx.Label(view, "", new Vector2(0f, l.CameraY + 0.4f), 0.32f, Color.FromBytes(0x4a, 0x55, 0x70), list.pWords, centred: true);
        const float btnH = 1.05f, cardH = 2.3f, cardGap = 0.22f;
        // rowA is the upper row of buttons and rowB the lower, with 0.25 units between them.
        // Measured from the bottom margin their centres are at 1.825 and 0.525.
        float rowA = bottom + btnH * 1.5f + 0.25f, rowB = bottom + btnH * 0.5f;
        float listTop = top - 1.8f, listBottom = rowA + btnH * 0.5f + 0.3f;
        // n cards need only n - 1 gaps, so one gap is added to the height before dividing. A space
        // of 12 gives 12.22 / 2.52, cut to 4; four cards take 9.86, five would need 12.38. At
        // least one slot is made even when the space is too short.
        int per = Math.Max(1, (int)((listTop - listBottom + cardGap) / (cardH + cardGap)));
        var entry = res.RequireSprite("sprites/ui/maker_entry");
        var slots = new CMyLevels.Slot[per];
        for (int i = 0; i < per; i++)
        {
            float cy = listTop - cardH * 0.5f - i * (cardH + cardGap);
            var slotRoot = scene.CreateObject("Entry", view);
            slotRoot.Transform.Position = new Vector3(0f, cy, 0f);
            var card = UiLayout.Sprite(scene, "Card", slotRoot, entry, MakerOrder.Panel);
            card.Transform.Position = new Vector3(0f, cy, 0f);
            card.Transform.LocalScale = new Vector3(wu / entry.BoundsSize.X, cardH / entry.BoundsSize.Y, 1f);
            var picture = scene.CreateObject("Picture", slotRoot);
            // The picture takes 26% of the width, at most 3.2 units. The text then starts 0.35
            // units to the right of it, so a change here moves the texts and stars and changes
            // LineChars.
            float picW = MathF.Min(3.2f, wu * 0.26f);
            picture.Transform.Position = new Vector3(-wu * 0.5f + 0.35f + picW * 0.5f, cy, 0f);
            float textX = -wu * 0.5f + 0.35f + picW + 0.35f;
            var slot = new CMyLevels.Slot
            {
                Root = slotRoot,
                Card = card.RequireComponent<SpriteRenderer>(),
                Size = new Vector2(wu, cardH),
                Picture = picture,
                PictureBox = new Vector2(picW, cardH - 0.55f),
            };
            slot.Title = ctx.Label(slotRoot, "", new Vector2(textX, cy + 0.55f), 0.42f, Ink, list.pWords, centred: false);
            slot.Line = ctx.Label(slotRoot, "", new Vector2(textX, cy - 0.62f), 0.3f, Ink, list.pWords, centred: false);
            slot.Middle = ctx.Label(slotRoot, "", new Vector2(textX, cy - 0.05f), 0.3f, Color.FromBytes(0xc2, 0x3e, 0x2c), list.pWords, centred: false);
            // The bundled font's figures and letters average a little over half their height across.
            slot.LineChars = Math.Max(12, (int)((wu * 0.5f - 0.3f - textX) / (0.3f * 0.5f)));
            slot.Stars = new SpriteRenderer[3];
            for (int s = 0; s < 3; s++)
            {
                var star = UiLayout.Sprite(scene, "Star", slotRoot, list.pStar, MakerOrder.Icon);
                // The centres are 0.75 apart and each star is 0.6 wide, leaving 0.15 between them.
                // They stand at the same height and start as slot.Middle, so the two would overlap
                // if shown together.
                star.Transform.Position = new Vector3(textX + 0.35f + s * 0.75f, cy - 0.05f, 0f);
                star.Transform.LocalScale = UiLayout.Uniform(0.6f / list.pStar.BoundsSize.X);
                slot.Stars[s] = star.RequireComponent<SpriteRenderer>();
            }
            slots[i] = slot;
        }
        list.pSlots = slots;
        var four = Row(wu, 4, 0.2f);
        list.pPlay = ctx.Button(view, "sprites/ui/maker_btn_teal", new Vector2(four[0].X, rowA), new Vector2(four[0].Y, btnH), "Play", Color.White, list.PressPlay, list.pWords);
        list.pEdit = ctx.Button(view, "sprites/ui/maker_btn_gold", new Vector2(four[1].X, rowA), new Vector2(four[1].Y, btnH), "Edit", Ink, list.PressEdit, list.pWords);
        list.pDelete = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(four[2].X, rowA), new Vector2(four[2].Y, btnH), "Delete", Ink, list.PressDelete, list.pWords);
        list.pBack = ctx.Button(view, "sprites/ui/maker_btn_coral", new Vector2(four[3].X, rowA), new Vector2(four[3].Y, btnH), "Back", Color.White, list.Back, list.pWords);
        var two = Row(wu, 2, 0.4f);
        list.pPrev = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(two[0].X, rowB), new Vector2(two[0].Y, btnH), "Previous page", Ink, () => list.PressPage(-1), list.pWords);
        list.pNext = ctx.Button(view, "sprites/ui/maker_btn", new Vector2(two[1].X, rowB), new Vector2(two[1].Y, btnH), "Next page", Ink, () => list.PressPage(1), list.pWords);
        // As in the maker, every button of the screen must be here to fall silent while the dialog
        // is open.
        list.pButtons = new List<MakerButton> { list.pPlay, list.pEdit, list.pDelete, list.pBack, list.pPrev, list.pNext };
        list.pSpinner = Spinner(ctx, view, new Vector2(0f, (listTop + listBottom) * 0.5f), 2f);
        list.dialog = Dialog(ctx, view);
        foreach (var b in list.pButtons) Live(b, () => !list.dialog.IsOpen);
        view.SetActive(false);
        return (root, list);
    }

    /// <summary>The button answers the pointer only while nothing stands over its screen.</summary>
    private static void Live(MakerButton b, Func<bool> screenFree)
    {
        var face = b.Object.RequireComponent<ButtonFace>();
        // Replaces the test that Ctx.Button installed, so Enabled has to be repeated here. Both
        // conditions are evaluated anew at each call.
        face.live = () => b.Enabled && screenFree();
        face.cam = null;
    }

    /// <summary>x centre and width of n equal boxes across the usable width.</summary>
    private static Vector2[] Row(float wu, int n, float gap)
    {
        // The n - 1 gaps are taken off before dividing, so the row fills wu exactly. For wu =
        // 12.6, n = 4 and gap = 0.2 each box is 3 wide, with centres at -4.8, -1.6, 1.6 and 4.8.
        // In the result X is the centre and Y the width, not a height. n must be at least 1.
        float w = (wu - gap * (n - 1)) / n;
        return Enumerable.Range(0, n).Select(i => new Vector2(-wu * 0.5f + w * 0.5f + i * (w + gap), w)).ToArray();
    }

    /// <summary>
    /// Takes the larger of the two scales, so the panel covers the view in both directions, with
    /// half a unit to spare, and keeps its proportions; the excess in the other direction runs off
    /// the screen.
    /// </summary>
    private static void Backdrop(Ctx ctx, GameObject view)
    {
        var panel = ctx.Scene.Resources.RequireSprite("sprites/ui/more_panel");
        var o = UiLayout.Sprite(ctx.Scene, "Backdrop", view, panel, MakerOrder.Backdrop);
        o.Transform.Position = new Vector3(0f, ctx.L.CameraY, 0f);
        o.Transform.LocalScale = UiLayout.Uniform(MathF.Max((ctx.L.Width + 0.5f) / panel.BoundsSize.X, (ctx.L.Height + 0.5f) / panel.BoundsSize.Y));
    }

    /// <summary>
    /// Only the width is fitted to side; the height follows from the picture's proportions. It is
    /// returned hidden, for the controller to show.
    /// </summary>
    private static GameObject Spinner(Ctx ctx, GameObject view, Vector2 at, float side)
    {
        var s = ctx.Scene.Resources.RequireSprite("sprites/ui/maker_spinner");
        var o = UiLayout.Sprite(ctx.Scene, "Spinner", view, s, MakerOrder.Spinner);
        o.Transform.Position = new Vector3(at, 0f);
        o.Transform.LocalScale = UiLayout.Uniform(side / s.BoundsSize.X);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Builds a hidden question card over a dimmed screen. Everything hangs under one root, so
    /// switching that object shows or hides the card, its words and its buttons together.
    /// </summary>
    private static MakerDialog Dialog(Ctx ctx, GameObject view)
    {
        var scene = ctx.Scene;
        var l = ctx.L;
        var root = scene.CreateObject("Dialog", view);
        var white = scene.Resources.RequireSprite("sprites/ui/fader");
        var dim = UiLayout.Sprite(scene, "Dim", root, white, MakerOrder.Dim);
        dim.Transform.Position = new Vector3(0f, l.CameraY, 0f);
        // Each axis has its own scale, since a plain dimming surface may be stretched, and it
        // reaches half a unit past every edge of the view.
        dim.Transform.LocalScale = new Vector3((l.Width + 1f) / white.BoundsSize.X, (l.Height + 1f) / white.BoundsSize.Y, 1f);
        dim.RequireComponent<SpriteRenderer>().Color = new Color(0.05f, 0.06f, 0.12f, 0.55f);
        var cardSprite = scene.Resources.RequireSprite("sprites/ui/maker_dialog");
        // The height follows from the card picture's proportions, and the text and button
        // positions below are fractions of it, so they move along when the width or the picture
        // changes.
        float w = MathF.Min(l.Width - 1f, 11f), h = w * cardSprite.BoundsSize.Y / cardSprite.BoundsSize.X;
        float cy = l.CameraY + 1f;
        var card = UiLayout.Sprite(scene, "Card", root, cardSprite, MakerOrder.Card);
        card.Transform.Position = new Vector3(0f, cy, 0f);
        card.Transform.LocalScale = UiLayout.Uniform(w / cardSprite.BoundsSize.X);
        // The dialog's labels are collected in a list of their own that is not kept, so they stay
        // out of the pWords of the screen underneath.
        var words = new List<GameObject>();
        var d = new MakerDialog { Root = root };
        d.Text = ctx.Label(root, "", new Vector2(0f, cy + h * 0.22f), 0.42f, Ink, words, centred: true);
        d.Line2 = ctx.Label(root, "", new Vector2(0f, cy + h * 0.06f), 0.34f, Color.FromBytes(0x4a, 0x55, 0x70), words, centred: true);
        var two = Row(w - 1.2f, 2, 0.5f);
        // The buttons need the CardButton order: the default Panel order of Ctx.Button is meant
        // for the screen below the card. Both handlers capture d, which is why the dialog object
        // is created before them.
        d.Yes = ctx.Button(root, "sprites/ui/maker_btn_coral", new Vector2(two[0].X, cy - h * 0.25f), new Vector2(two[0].Y, 1.1f), "Yes", Color.White, () => d.Answer(true), words, order: MakerOrder.CardButton);
        d.No = ctx.Button(root, "sprites/ui/maker_btn_teal", new Vector2(two[1].X, cy - h * 0.25f), new Vector2(two[1].Y, 1.1f), "No", Color.White, () => d.Answer(false), words, order: MakerOrder.CardButton);
        root.SetActive(false);
        return d;
    }

    /// <summary>What every builder step needs: the scene, the shape's layout, and the size of words.</summary>
    private sealed class Ctx(Scene scene, ScreenLayout l)
    {
        public Scene Scene { get; } = scene;
        public ScreenLayout L { get; } = l;

        /// <summary>Logical pixels per world unit on this screen.</summary>
        private float PixelsPerUnit => Scene.Screen.Height / L.Height;

        /// <summary>
        /// World position to a share of the visible area, measured from its lower left corner: x =
        /// -HalfWidth and y = Bottom give 0, 0. With a width of 12 and a half width of 6, x = 3
        /// becomes 0.75. Values outside 0 to 1 are not clamped.
        /// </summary>
        public Vector3 Fraction(Vector2 world) => new((world.X + L.HalfWidth) / L.Width, (world.Y - L.Bottom) / L.Height, 1f);

        public TextLabel Label(GameObject parent, string text, Vector2 at, float height, Color colour, List<GameObject> words, bool centred)
        {
            // The height is in world units and becomes a whole font size, never below 9. At 54
            // pixels per unit a height of 0.4 gives 21.6, rounded to 22. The size is worked out
            // once, for the screen as it is now. The new object is also appended to the caller's
            // list.
            var o = Scene.CreateObject("Words", parent);
            var label = o.AddComponent(new TextLabel
            {
                Text = text,
                FontSize = Math.Max(9, (int)MathF.Round(height * PixelsPerUnit)),
                Color = colour,
                AnchorX = centred ? 0.5f : 0f,
                Position = Fraction(at),
            });
            words.Add(o);
            return label;
        }

        /// <summary>
        /// The picture is stretched to size on each axis separately, and the same world size is
        /// handed to MakerButton, whose Contains serves as the hit test. The caller decides through
        /// words which list the label joins, and through order what the button is drawn over.
        /// </summary>
        public MakerButton Button(GameObject parent, string sprite, Vector2 at, Vector2 size, string text, Color ink, Action press, List<GameObject> words, float textHeight = 0.4f, int order = MakerOrder.Panel)
        {
            var face = Scene.Resources.RequireSprite(sprite);
            var o = UiLayout.Sprite(Scene, "Button", parent, face, order);
            o.Transform.Position = new Vector3(at, 0f);
            o.Transform.LocalScale = new Vector3(size.X / face.BoundsSize.X, size.Y / face.BoundsSize.Y, 1f);
            // The word under the button's object, so it goes with the button when that is hidden.
            var label = Label(o, text, at, MathF.Min(textHeight, size.Y * 0.42f), ink, words, centred: true);
            var button = new MakerButton(o, o.RequireComponent<SpriteRenderer>(), label, size, press) { Ink = ink, ChosenInk = Color.White };
            // The game's buttons' look: grows under the mouse, sinks darker while held.
            o.AddComponent(new ButtonFace { hits = button.Contains, live = () => button.Enabled });
            return button;
        }
    }
}
