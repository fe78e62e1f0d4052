<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_12" tilewidth="88" tileheight="88" tilecount="1" columns="1">
 <image source="hint_12.png" width="88" height="88"/>
</tileset>
