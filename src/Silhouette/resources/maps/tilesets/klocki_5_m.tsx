<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="klocki_5_m" tilewidth="30" tileheight="90" tilecount="1" columns="1">
 <image source="piece_5.png" width="30" height="90"/>
</tileset>
