<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_22" tilewidth="88" tileheight="88" tilecount="1" columns="1">
 <image source="hint_22.png" width="88" height="88"/>
</tileset>
